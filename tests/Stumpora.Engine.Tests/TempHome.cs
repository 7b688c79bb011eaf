/*
 * Creates a uniquely named folder under the system's temporary path, derives the game paths from
 * it, and deletes it all on Dispose.
 */
using Stumpora.Engine.Storage;

namespace Stumpora.Engine.Tests;

/// <summary>A throw-away game home, so tests never touch the user's own folders.</summary>
public sealed class TempHome : IDisposable
{
    public TempHome()
    {
        Root = Path.Combine(Path.GetTempPath(), "stumpora-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Paths = GamePaths.Under(Root);
    }

    public string Root { get; }

    public GamePaths Paths { get; }

    public string ConfigFile(string name) => Path.Combine(Paths.ConfigDirectory, name);

    /// <summary>
    /// Sorted bare names, so tests can compare whole lists; a missing folder counts as empty.
    /// </summary>
    public string[] ConfigFiles() =>
        Directory.Exists(Paths.ConfigDirectory)
            ? Directory.GetFiles(Paths.ConfigDirectory).Select(f => Path.GetFileName(f)).Order().ToArray()
            : [];

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
