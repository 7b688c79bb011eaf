/*
 * Reads the OpenAPI description from a running test server and compares it with a table of calls.
 * First the two bearer schemes are checked, then for each path and method the declared answers and
 * the scheme the call asks for. A call whose refusals or login needs change has to be changed in
 * the table as well.
 */
using System.Net.Http.Json;
using System.Text.Json;

namespace Stumpora.Server.Tests.Backend;

public sealed class ApiDescriptionTests
{
    [Fact]
    public async Task The_description_declares_the_bearer_schemes_and_the_refusals_each_call_can_give()
    {
        await using var server = await TestBackend.StartAsync(StoreKinds.Sqlite);
        var description = await server.Http.GetFromJsonAsync<JsonElement>("openapi/v1.json");
        var schemes = description.GetProperty("components").GetProperty("securitySchemes");
        foreach (var name in new[] { "sessionTicket", "socialAccessToken" })
        {
            Assert.Equal("http", schemes.GetProperty(name).GetProperty("type").GetString());
            Assert.Equal("bearer", schemes.GetProperty(name).GetProperty("scheme").GetString());
        }

        var paths = description.GetProperty("paths");
        // Answers lists codes that must be declared; further ones do not fail the test, so a row
        // may name just "429". A null Scheme means that the call must ask for no login.
        var cases = new (string Path, string Method, string? Scheme, string[] Answers)[]
        {
            ("/api/player-data", "get", "sessionTicket", ["200", "401"]),
            ("/api/player-data", "post", "sessionTicket", ["200", "400", "401", "413"]),
            ("/api/login/email", "post", null, ["200", "400", "401", "413", "429"]),
            ("/api/register", "post", null, ["200", "400", "409", "413", "429"]),
            ("/api/login/custom-id", "post", null, ["429"]),
            ("/api/analytics", "post", "sessionTicket", ["401", "429"]),
            ("/api/functions/sendnotification", "post", "sessionTicket", ["401", "404", "429"]),
            ("/api/purchases/redeem", "post", "sessionTicket", ["400", "401"]),
            ("/social/login", "post", null, ["401", "409", "429"]),
            ("/social/me", "get", "socialAccessToken", ["200", "401"]),
        };
        foreach (var (path, method, scheme, answers) in cases)
        {
            var operation = paths.GetProperty(path).GetProperty(method);
            var responses = operation.GetProperty("responses");
            Assert.All(answers, code => Assert.True(responses.TryGetProperty(code, out _), $"{method} {path} lacks {code}"));
            // In OpenAPI, security is an array of objects whose property names are scheme names.
            // They are flattened into one list, and a call without the property counts as an empty
            // list.
            var security = operation.TryGetProperty("security", out var list)
                ? list.EnumerateArray().SelectMany(r => r.EnumerateObject().Select(p => p.Name)).ToList()
                : [];
            // Unlike the answers, this is an exact match: a second scheme on a sessionTicket call
            // fails, and so does any scheme on a row with null.
            Assert.Equal(scheme is null ? [] : [scheme], security);
        }
    }
}
