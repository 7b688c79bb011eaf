namespace Stumpora.Tests;

public class SimulateCommandTests
{
    [Fact]
    public void Many_seeds_of_every_match_type_end_without_getting_stuck()
    {
        for (var type = 0; type < 6; type++)
        {
            for (ulong seed = 1; seed <= 40; seed++)
            {
                var match = SimulateCommand.PlayOne(seed * 7919 + (ulong)type, type);
                Assert.True(match.Ended, $"match type {type}, seed {seed * 7919 + (ulong)type} never ended");
                Assert.Contains(match.Result, new[] { "Win", "Lose", "Draw" });
            }
        }
    }

    [Fact]
    public void The_summary_ends_with_the_rate_line()
    {
        var output = new StringWriter();
        var code = SimulateCommand.Run(SimulateOptions.From(CommandLine.Parse(["simulate", "--matches", "3", "--seed", "9", "--match-type", "0"])), output);
        Assert.Equal(0, code);
        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.StartsWith("matches: 3 (match type 0), ended: 3, stuck: 0", lines[0]);
        Assert.Matches(@"^matches/s: \d+(\.\d)?$", lines[^1].TrimEnd('\r'));
    }

    [Theory]
    [InlineData("--matches", "0")]
    [InlineData("--match-type", "9")]
    [InlineData("--seed", "x")]
    public void Bad_options_are_refused_with_a_message(string option, string value) =>
        Assert.Throws<CommandLineException>(() => SimulateCommand.Run(SimulateOptions.From(CommandLine.Parse(["simulate", option, value])), TextWriter.Null));
}
