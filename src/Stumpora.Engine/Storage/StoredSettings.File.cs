/*
 * Loads the settings file into memory and writes the whole store back after a change. In _values a
 * secret is held as a plain String; the Secret kind appears only on the way to and from the file,
 * sealed by ForFile and opened by Load. Load runs once, before any setter, and may clear FilePath,
 * after which Persist writes nothing.
 */
using System.Security.Cryptography;

namespace Stumpora.Engine.Storage;

public sealed partial class StoredSettings
{
    private readonly SecretBox? _box;

    // Last sealed form of each secret, so an unchanged secret is not re-encrypted on every write.
    private readonly Dictionary<string, (string Plain, string Sealed)> _sealed = new(StringComparer.Ordinal);
    /// <summary>
    /// Set when a write fails and cleared by the next good one; while it is true, Set writes even
    /// if the value is unchanged, so repeating a call retries.
    /// </summary>
    private bool _dirty;

    private void Load()
    {
        var path = FilePath!;
        AtomicFile.RemoveLeftovers(path);
        if (!File.Exists(path))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing would replace a file we could not even read: keep this run in memory.
            _log?.Error($"Stored settings could not be read ({e.Message}); this run keeps them in memory only.");
            FilePath = null;
            return;
        }
        Dictionary<string, StoredValue> read;
        try
        {
            read = SettingsFile.Read(bytes);
        }
        catch (FormatException e)
        {
            SetAside(path, e.Message);
            return;
        }
        var migrate = false;
        foreach (var (key, value) in read)
        {
            // _box exists here because the constructor makes it whenever there is a path. A secret
            // that does not open is left out of _values, so it reads as the caller's default.
            if (value.Kind == StoredKind.Secret)
            {
                // A key once kept secret stays secret, even if the caller no longer names it.
                _secretKeys.Add(key);
                if (_box!.Open(key, value.Text) is { } plain)
                {
                    _values[key] = StoredValue.OfString(plain);
                    _sealed[key] = (plain, value.Text);
                }
            }
            else
            {
                _values[key] = value;
                migrate |= value.Kind == StoredKind.String && _secretKeys.Contains(key);
            }
        }
        // This waits for the loop to end because Persist writes all of _values, and an earlier
        // call would save only the keys loaded so far.
        if (migrate)
        {
            // A secret found in clear text (an older file) is encrypted at once.
            Persist();
        }
    }

    private void SetAside(string path, string reason)
    {
        try
        {
            var aside = AtomicFile.MoveAside(path, "corrupt", _clock.UtcNow);
            Warn($"Stored settings were unreadable ({reason}); defaults apply and the file was kept as {Path.GetFileName(aside)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Stored settings were unreadable ({reason}) and could not be moved aside ({e.Message}); this run keeps them in memory only.");
            // With the path cleared, later changes cannot overwrite the file that is still there.
            FilePath = null;
        }
    }

    private bool Persist()
    {
        // Memory mode counts as success, so Save returns true there.
        if (FilePath is null)
        {
            return true;
        }
        try
        {
            AtomicFile.Write(FilePath, SettingsFile.Write(ForFile()));
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            _dirty = true;
            _log?.Error($"Stored settings could not be written ({e.Message}); the change is kept in memory and written with the next one.");
            return false;
        }
    }

    private Dictionary<string, StoredValue> ForFile()
    {
        var file = new Dictionary<string, StoredValue>(_values.Count, StringComparer.Ordinal);
        foreach (var (key, value) in _values)
        {
            file[key] = value.Kind == StoredKind.String && _secretKeys.Contains(key) ? Sealed(key, value.Text) : value;
        }
        // Drops the cached plain and sealed text of deleted keys; ToList fixes the list of keys
        // before the removals start.
        foreach (var gone in _sealed.Keys.Where(k => !_values.ContainsKey(k)).ToList())
        {
            _sealed.Remove(gone);
        }
        return file;
    }

    private StoredValue Sealed(string key, string plain)
    {
        // The cache is updated only after Seal returns, so a failed encryption leaves the earlier
        // pair in place.
        if (!_sealed.TryGetValue(key, out var s) || s.Plain != plain)
        {
            s = (plain, _box!.Seal(key, plain));
            _sealed[key] = s;
        }
        return StoredValue.OfSecret(s.Sealed);
    }
}
