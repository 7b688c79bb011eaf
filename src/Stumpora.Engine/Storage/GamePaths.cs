namespace Stumpora.Engine.Storage;

/// <summary>
/// Where the game writes: the configuration folder (stored settings) and the data folder
/// (analytics, logs, embedded databases). STUMPORA_HOME moves both under one folder, which
/// tests always do so that they never touch the user's own files.
/// </summary>
public sealed class GamePaths
{
    public const string HomeVariable = "STUMPORA_HOME";

    public GamePaths(string configDirectory, string dataDirectory)
    {
        ConfigDirectory = configDirectory;
        DataDirectory = dataDirectory;
    }

    public string ConfigDirectory { get; }

    public string DataDirectory { get; }

    /// <summary>Both folders under <paramref name="home"/>.</summary>
    public static GamePaths Under(string home) =>
        new(Path.Combine(home, "config"), Path.Combine(home, "data"));

    /// <summary>STUMPORA_HOME when set; otherwise XDG folders on Linux, AppData on Windows, Application Support on macOS.</summary>
    public static GamePaths FromEnvironment()
    {
        var home = Environment.GetEnvironmentVariable(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home))
        {
            return Under(Path.GetFullPath(home));
        }
        if (OperatingSystem.IsWindows())
        {
            return new(
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Stumpora"),
                Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Stumpora"));
        }
        var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(user, "Library", "Application Support", "Stumpora");
            return new(support, support);
        }
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return new(
            Path.Combine(string.IsNullOrEmpty(config) ? Path.Combine(user, ".config") : config, "stumpora"),
            Path.Combine(string.IsNullOrEmpty(data) ? Path.Combine(user, ".local", "share") : data, "stumpora"));
    }

    public string ConfigFile(string name)
    {
        Directory.CreateDirectory(ConfigDirectory);
        return Path.Combine(ConfigDirectory, name);
    }

    public string DataFile(string name)
    {
        Directory.CreateDirectory(DataDirectory);
        return Path.Combine(DataDirectory, name);
    }
}
