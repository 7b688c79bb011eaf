/*
 * Passes malformed room codes to Program.Main and checks the exit code 2 and the message on the
 * error stream.
 */
namespace Stumpora.Tests.Online;

public sealed class JoinOptionTests
{
    /// <summary>
    /// Too short, seven letters, and one digit too many.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("abcdefg")]
    [InlineData("48213701")]
    public void A_join_code_that_is_not_seven_digits_is_refused_before_anything_starts(string code)
    {
        var error = new StringWriter();
        var was = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(["--join", code]));
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is restored even when the
            // assertion fails.
            Console.SetError(was);
        }
        Assert.Contains("--join wants a seven-digit room code, not \"" + code + "\".", error.ToString(), StringComparison.Ordinal);
    }
}
