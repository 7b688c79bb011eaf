/*
 * Validates analytics events and keeps them as one row each, with the parameters as a JSON text.
 * Check touches no storage and returns the pair that RecordAsync takes, so a caller can refuse a
 * bad event first and write afterwards; RecordAsync does no checking of its own. EventsOfAsync
 * reads an account's events back in time order.
 */
using System.Text.Json;
using Stumpora.Server.Backend.Http;
using Stumpora.Server.Backend.Security;
using Stumpora.Server.Backend.Storage;

namespace Stumpora.Server.Backend.Analytics;

/// <summary>The analytics sink: named events with a few text parameters, kept per account.</summary>
public sealed class AnalyticsStore(Database database, TimeProvider clock)
{
    public const int MaxName = 64;
    public const int MaxParameters = 10;
    public const int MaxParameterText = 100;

    /// <summary>The event's name and its parameters as stored; refuses a bad event before anything is counted.</summary>
    public (string Name, string Parameters) Check(string? eventName, IReadOnlyDictionary<string, string?>? parameters)
    {
        var name = InputRules.Text("EventName", eventName, MaxName);
        // Trimming serves this test only: a name of blanks is refused, while other names are
        // returned as InputRules.Text gave them.
        if (name.Trim().Length == 0)
        {
            throw BackendException.Invalid("Invalid input parameters", "EventName: required.");
        }
        // Missing parameters count as none and are stored as "{}", so the column holds a JSON
        // object either way.
        parameters ??= new Dictionary<string, string?>();
        if (parameters.Count > MaxParameters)
        {
            throw BackendException.Invalid("Invalid input parameters", $"Parameters: at most {MaxParameters}.");
        }
        foreach (var (key, value) in parameters)
        {
            InputRules.Text("Parameters", key, MaxParameterText);
            // A null value is refused by key name before its length is checked; an absent value
            // has to be left out of the dictionary altogether.
            InputRules.Text("Parameters", value ?? throw BackendException.Invalid("Invalid input parameters", $"Parameters: \"{key}\" has no value."), MaxParameterText);
        }
        return (name, JsonSerializer.Serialize(parameters));
    }

    public Task RecordAsync(string accountId, (string Name, string Parameters) checkedEvent) =>
        database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            "INSERT INTO analytics_events (event_id, account_id, event_name, parameters, created_ms) VALUES (@id, @a, @n, @p, @now)",
            ("@id", Tickets.NewId()), ("@a", accountId), ("@n", checkedEvent.Name), ("@p", checkedEvent.Parameters), ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds())), partition: accountId);

    /// <summary>
    /// Oldest first; events recorded in the same millisecond have no set order between them.
    /// </summary>
    public Task<List<(string Name, string Parameters)>> EventsOfAsync(string accountId) =>
        database.ReadAsync(c => Sql.ListAsync(c, null, "SELECT event_name, parameters FROM analytics_events WHERE account_id = @a ORDER BY created_ms",
            r => (r.GetString(0), r.GetString(1)), ("@a", accountId)));
}
