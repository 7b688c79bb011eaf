using Stumpora.Engine.Storage;

namespace Stumpora.Engine.Tests.Storage;

/// <summary>
/// A process killed in the middle of a write leaves the settings file as it is at that instant.
/// So the file must be a whole store at every instant a writer is busy: read while writing, as a kill would find it.
/// </summary>
public sealed class SettingsKillTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public async Task A_kill_at_any_moment_of_a_write_finds_a_whole_store_on_disk()
    {
        var settings = StoredSettings.Open(_home.Paths);
        var path = _home.ConfigFile(StoredSettings.FileName);
        // Big values make each write long enough that a reader lands inside it.
        settings.SetString("Big", Filler(0));
        settings.SetInt("Round", 0);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var writes = 0;
        var writer = Task.Run(() =>
        {
            for (var round = 1; round <= 200 && !stop.IsCancellationRequested; round++)
            {
                settings.SetString("Big", Filler(round));
                settings.SetInt("Round", round);
                Volatile.Write(ref writes, round);
            }
        });

        var (seen, torn) = (0, new List<string>());
        while (!writer.IsCompleted)
        {
            byte[] bytes;
            try
            {
                bytes = await File.ReadAllBytesAsync(path);
            }
            catch (IOException)
            {
                continue;
            }
            seen++;
            try
            {
                var values = SettingsFile.Read(bytes);
                var big = values["Big"].Text;
                if (big.Length != Filler(0).Length || big.Distinct().Count() != 1)
                {
                    torn.Add($"a mixed value after {Volatile.Read(ref writes)} writes");
                }
            }
            catch (Exception e) when (e is FormatException or KeyNotFoundException)
            {
                torn.Add($"{bytes.Length} bytes after {Volatile.Read(ref writes)} writes: {e.Message}");
            }
        }
        await writer;

        Assert.True(seen >= 20, $"only {seen} reads landed while the writer was busy");
        Assert.True(torn.Count == 0, $"{torn.Count} of {seen} reads found a torn file, first: {torn.FirstOrDefault()}");
        Assert.Equal(writes, StoredSettings.Open(_home.Paths).GetInt("Round"));
    }

    private static string Filler(int round) => new((char)('a' + (round % 26)), 512 * 1024);
}
