/*
 * Builds one HTTP request per call, adds the bearer ticket when there is one, and maps the
 * response to a BackendResult. The public senders differ in the content they supply and in the
 * delegate that reads a successful body; the private SendAsync holds the shared path. Refusals
 * keep their HTTP status, while a timeout, a connection failure or an unreadable success body
 * gives status 0. BackendClient relies on that difference when it decides whether a failed renewal
 * ends the session.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Stumpora.Game.Platform.Backend;

/// <summary>JSON over HTTP for the service clients: every failure (refusal, timeout, no answer, bad body) becomes a result.</summary>
internal sealed class JsonTransport(HttpClient http, Uri baseAddress)
{
    /// <summary>
    /// Web defaults write camelCase names and match them without regard to case on reading, so
    /// SessionTicket is filled from sessionTicket.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// Without the final slash, Uri resolution would replace the last path segment: base "/game"
    /// with "api/time" would give "/api/time" instead of "/game/api/time".
    /// </summary>
    public Uri BaseAddress { get; } = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");

    /// <summary>
    /// A leading slash would make the path resolve from the host's root and lose the base path,
    /// hence the trim.
    /// </summary>
    public Uri Address(string path) => new(BaseAddress, path.TrimStart('/'));

    /// <summary>
    /// The body arrives typed as object, so its runtime type is passed to the serializer; a null
    /// body sends no content.
    /// </summary>
    public Task<BackendResult<T>> SendAsync<T>(HttpMethod method, string path, object? body, string? bearer, CancellationToken cancellationToken) =>
        SendAsync(method, path, body is null ? null : JsonContent.Create(body, body.GetType(), options: Json), bearer,
            async response => (T?)await response.Content.ReadFromJsonAsync<T>(Json, cancellationToken), cancellationToken);

    /// <summary>Posts a JSON text as it stands (UTF-8, application/json).</summary>
    public Task<BackendResult<string>> PostTextAsync(string path, string json, string? bearer, CancellationToken cancellationToken) =>
        SendAsync(HttpMethod.Post, path, new StringContent(json, Encoding.UTF8, "application/json"), bearer,
            async response => (string?)await response.Content.ReadAsStringAsync(cancellationToken), cancellationToken);

    public Task<BackendResult<byte[]>> GetBytesAsync(string path, string? bearer, CancellationToken cancellationToken) =>
        SendAsync(HttpMethod.Get, path, null, bearer,
            async response => (byte[]?)await response.Content.ReadAsByteArrayAsync(cancellationToken), cancellationToken);

    private async Task<BackendResult<T>> SendAsync<T>(HttpMethod method, string path, HttpContent? content, string? bearer,
        Func<HttpResponseMessage, Task<T?>> read, CancellationToken cancellationToken)
    {
        try
        {
            using var request = new HttpRequestMessage(method, Address(path)) { Content = content };
            if (bearer is not null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            }
            using var response = await http.SendAsync(request, cancellationToken);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return await RefusalAsync<T>(response, status, cancellationToken);
            }
            var value = await read(response);
            // A body holding the JSON literal null lands here and fails with the success status,
            // such as 200.
            return value is null
                ? BackendResult<T>.Fail(status, "Empty answer", $"Server: {method} {path} answered {status} without a body.")
                : BackendResult<T>.Ok(value, status);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // HttpClient signals its own timeout with this exception type. The filter turns that
            // into a result, while a cancellation requested by the caller still leaves as an
            // exception.
            return BackendResult<T>.Fail(0, "Request timed out", $"Network: no answer from {BaseAddress} in time.");
        }
        catch (HttpRequestException error)
        {
            return BackendResult<T>.Fail(0, "Cannot reach the server", $"Network: {error.Message}");
        }
        catch (JsonException error)
        {
            return BackendResult<T>.Fail(0, "Unreadable answer", $"Server: {error.Message}");
        }
    }

    private static async Task<BackendResult<T>> RefusalAsync<T>(HttpResponseMessage response, int status, CancellationToken cancellationToken)
    {
        try
        {
            // A body that is not JSON is caught inside this method, because the caller's
            // JsonException handler would replace the real status, say 502, with 0.
            var error = await response.Content.ReadFromJsonAsync<BackendErrorReply>(Json, cancellationToken);
            if (error?.ErrorMessage is not null)
            {
                return BackendResult<T>.Fail(status, error.ErrorMessage, error.ErrorDetails ?? "");
            }
        }
        catch (JsonException)
        {
            // Not one of ours (a proxy's page): report the status alone.
        }
        return BackendResult<T>.Fail(status, response.ReasonPhrase ?? "Request refused", $"Server: answered {status}.");
    }
}
