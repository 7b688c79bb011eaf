/*
 * Works out the default data folder from the environment and the operating system, as a path only,
 * without creating it.
 */
namespace Stumpora.Server.Backend;

/// <summary>Where the back-end keeps its default database: STUMPORA_HOME/data, else the user's data folder.</summary>
public static class BackendPaths
{
    public const string HomeVariable = "STUMPORA_HOME";

    public static string DataDirectory()
    {
        var home = Environment.GetEnvironmentVariable(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home))
        {
            // A relative home is resolved against the working directory: "game" started in /srv
            // gives /srv/game/data.
            return Path.Combine(Path.GetFullPath(home), "data");
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Stumpora");
        }
        var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(user, "Library", "Application Support", "Stumpora");
        }
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An unset or empty XDG_DATA_HOME falls back to ~/.local/share, as the XDG convention has
        // it.
        return Path.Combine(string.IsNullOrEmpty(data) ? Path.Combine(user, ".local", "share") : data, "stumpora");
    }
}
