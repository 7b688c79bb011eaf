using System.Globalization;
using Stumpora.Engine;
using Stumpora.Engine.Storage;
using Stumpora.Protocol;

namespace Stumpora.Game.Account;

/// <summary>
/// The records of the last matches, one file each in the game's home ("replays" in the data
/// folder), written atomically; beyond <see cref="Keep"/> the oldest go.
/// </summary>
public sealed class ReplayStore(string folder)
{
    public const int Keep = 50;
    public const string Extension = ".strp";

    public static ReplayStore In(GamePaths paths) => new(Path.Combine(paths.DataDirectory, "replays"));

    public string Folder { get; } = folder;

    /// <summary>Writes the record and drops the oldest beyond <see cref="Keep"/>; a failure is logged, never raised (the match is over either way).</summary>
    public string? Save(MatchReplay record, Log log)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var name = record.PlayedAt.ToString("D13", CultureInfo.InvariantCulture) + "-" + record.Mode + Extension;
            var path = Path.Combine(Folder, name);
            AtomicFile.Write(path, ReplayFormat.Write(record));
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The match record could not be written to {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The back-end keeps the record in <paramref name="path"/> under <paramref name="code"/>: the file says so too.</summary>
    public void SetCode(string path, string code, Log log) => Change(path, r => r with { Code = code }, $"The code {code}", log);

    /// <summary>The back-end refused to keep the record in <paramref name="path"/> for good: the list says so instead of waiting for a code.</summary>
    public void SetNotKept(string path, Log log) => Change(path, r => r with { NotKept = true }, "That the record is not kept online", log);

    private static void Change(string path, Func<MatchReplay, MatchReplay> change, string what, Log log)
    {
        try
        {
            var record = change(ReplayFormat.Read(File.ReadAllBytes(path)));
            AtomicFile.Write(path, ReplayFormat.Write(record));
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{what} could not be added to {Path.GetFileName(path)}: {e.Message}");
        }
    }

    /// <summary>The stored records' files, newest first.</summary>
    public IReadOnlyList<string> Files()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }
        // The name starts with the start time in fixed width, so the name orders them.
        return [.. Directory.EnumerateFiles(Folder, "*" + Extension).OrderByDescending(Path.GetFileName, StringComparer.Ordinal)];
    }

    /// <summary>The stored records that can be read, newest first, with their files; a damaged one is left out and logged.</summary>
    public IReadOnlyList<(string Path, MatchReplay Record)> List(Log log)
    {
        var list = new List<(string, MatchReplay)>();
        foreach (var file in Files())
        {
            try
            {
                list.Add((file, ReplayFormat.Read(File.ReadAllBytes(file))));
            }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                log.Warning($"Match record {Path.GetFileName(file)} left out: {e.Message}");
            }
        }
        return list;
    }

    private void Prune()
    {
        foreach (var old in Files().Skip(Keep))
        {
            File.Delete(old);
        }
    }
}
