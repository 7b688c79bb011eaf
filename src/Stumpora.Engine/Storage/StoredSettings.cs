using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Storage;

/// <summary>
/// The game's typed key/value store (ints, floats, strings), kept in one JSON file in the
/// configuration folder. Every change is written through before the call returns, atomically,
/// so a killed process loses nothing and never leaves a torn file. Keys named as secrets at
/// construction are encrypted at rest (AES-GCM, key in a separate owner-only file); reading and
/// writing them is the same <see cref="GetString"/> / <see cref="SetString"/> as any other key.
/// Failures are never thrown: a bad file gives defaults and is kept aside, faults go to the log.
/// Used on the main loop only.
/// </summary>
public sealed partial class StoredSettings
{
    public const string FileName = "settings.json";
    public const string KeyFileName = "settings.key";

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _secretKeys;
    private readonly Log? _log;
    private readonly IClock _clock;

    private StoredSettings(string? filePath, IEnumerable<string>? secretKeys, Log? log, IClock? clock)
    {
        FilePath = filePath;
        _secretKeys = new HashSet<string>(secretKeys ?? [], StringComparer.Ordinal);
        _log = log;
        _clock = clock ?? SystemClock.Instance;
        if (filePath is not null)
        {
            _box = new SecretBox(Path.Combine(Path.GetDirectoryName(filePath)!, KeyFileName), Warn, _clock);
        }
    }

    /// <summary>The settings file, or null in memory mode.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True when nothing is written to disk (simulations, or a file that could not be read).</summary>
    public bool IsInMemory => FilePath is null;

    /// <summary>Keys whose strings are encrypted at rest.</summary>
    public IReadOnlySet<string> SecretKeys => _secretKeys;

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>Counts the changes of the store: a value read every frame is read again only when it moved.</summary>
    public long Changes { get; private set; }

    /// <summary>
    /// Opens (or starts) <see cref="FileName"/> in the configuration folder of <paramref name="paths"/>.
    /// <paramref name="secretKeys"/> are the keys kept encrypted; warnings go to <paramref name="log"/>;
    /// a damaged file is kept aside under the time of <paramref name="clock"/> (the system's by default).
    /// </summary>
    public static StoredSettings Open(GamePaths paths, Log? log = null, IEnumerable<string>? secretKeys = null, IClock? clock = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        string path;
        try
        {
            path = paths.ConfigFile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The configuration folder cannot be used ({e.Message}); stored settings are kept in memory only.");
            return InMemory(secretKeys, log);
        }
        var settings = new StoredSettings(path, secretKeys, log, clock);
        settings.Load();
        return settings;
    }

    /// <summary>A store that lives in memory only, for simulations and tests.</summary>
    public static StoredSettings InMemory(IEnumerable<string>? secretKeys = null, Log? log = null) =>
        new(null, secretKeys, log, null);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoredKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoredKind.String, out var v) ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.OfString(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            Changes++;
            Persist();
        }
    }

    /// <summary>Removes every key (logout) and writes the empty store.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        Changes++;
        Persist();
    }

    /// <summary>
    /// Writes the store now. Changes are already written as they happen; this retries after a
    /// failed write. False when the write failed (the reason is in the log).
    /// </summary>
    public bool Save() => Persist();

    private bool TryGet(string key, StoredKind kind, out StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value) && !_dirty)
        {
            return;
        }
        _values[key] = value;
        Changes++;
        Persist();
    }

    private void Warn(string text) => _log?.Warning(text);
}
