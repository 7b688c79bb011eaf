/*
 * Checks that ServerCommandLine.Parse hands known section settings on to the host unchanged with a
 * null exit code, and answers an unknown one with exit code 2 and an error naming it.
 */
namespace Stumpora.Server.Tests;

public sealed class ServerCommandLineTests
{
    [Theory]
    [InlineData("--Backend:Limits:LoginPerAccount:Ceiling 10")]
    [InlineData("--Store:SigningKey KEY")]
    [InlineData("--Rooms:MaxSocketsPerAccount=8")]
    public void Settings_of_every_section_pass_to_the_host(string line)
    {
        // "Key value" splits into two arguments, "Key=value" stays one; both forms must pass.
        var args = line.Split(' ');
        var exit = ServerCommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out var hostArgs);
        Assert.Null(exit);
        Assert.Equal(args, hostArgs);
    }

    [Theory]
    [InlineData("--Store:Nope 1")]
    [InlineData("--Backend:Nope:Ceiling 1")]
    public void A_setting_no_section_has_is_refused(string line)
    {
        using var error = new StringWriter();
        Assert.Equal(2, ServerCommandLine.Parse(line.Split(' '), TextWriter.Null, error, out _));
        Assert.Contains(line.Split(' ')[0], error.ToString(), StringComparison.Ordinal);
    }
}
