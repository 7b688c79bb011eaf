/*
 * Plays a short match with analytics written to a temporary file, then reads the file back as one
 * JSON document per line. It checks that the start event reached both channels, that some result
 * event was written and that each time can be parsed.
 */
using System.Text.Json;
using Stumpora.Engine.Headless;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Match;
using Stumpora.Game.Platform.Analytics;

namespace Stumpora.Game.Tests.Online;

public class AnalyticsTests
{
    [Fact]
    public void Both_channels_write_one_json_line_per_event()
    {
        var dir = Directory.CreateTempSubdirectory("stumpora-analytics");
        try
        {
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            // This block ends before the file is read, so the host is disposed first, then the
            // sink, which the host was using.
            using (var sink = new JsonLinesAnalytics(path))
            {
                var settings = StoredSettings.InMemory();
                settings.SetInt(StoredKeys.IsAi, 1);
                using var host = GameServices.CreateHost(new HeadlessPlatform(), settings, 5, sink);
                host.LoadScene(host.Scenes.IndexOf(MatchScene.Name), GameServices.AddLongLived);
                host.RunFrame();
                var game = host.CurrentScene!.Find<GameManager>()!;
                game.GameComplete(0);
                host.RunFor(1);
                sink.Flush();
            }

            var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var events = lines.Select(l => (l.GetProperty("channel").GetString(), l.GetProperty("name").GetString())).ToList();
            Assert.Contains(("engine", "InGame"), events);
            Assert.Contains(("service", "InGame"), events);
            // Any of the result names will do, since the test is about the writing and not who
            // won.
            Assert.Contains(events, e => e.Item2 is "CompleteWon" or "CompleteLose" or "CompleteLost" or "Draw");
            Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave the directory behind.
            dir.Delete(recursive: true);
        }
    }
}
