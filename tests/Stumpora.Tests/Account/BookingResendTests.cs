/*
 * Tests the back-off of BookingResend with times in seconds passed in by hand, so no real waiting
 * happens. Unanswered starts a wait, Take says whether to send now, and Answered sets the back-off
 * to its first step again.
 */
using Stumpora.Game.Account;

namespace Stumpora.Tests.Account;

public class BookingResendTests
{
    [Fact]
    public void While_the_back_end_stays_away_the_sends_back_off_to_a_minute_and_come_one_per_wait()
    {
        var resend = new BookingResend();
        Assert.False(resend.Take(0, false));
        var now = 0.0;
        var waits = new List<double>();
        for (var i = 0; i < 8; i++)
        {
            resend.Unanswered(now);
            var from = now;
            // Probing every frame at 60 frames a second: no send before the wait is up, one when it is.
            while (!resend.Take(now, false))
            {
                now += 1.0 / 60;
                // The margin of 0.1 covers the one frame by which a probe can overshoot the wait.
                Assert.True(now - from <= BookingResend.MaxWait + 0.1);
            }
            // A successful Take uses the send up; another at the same instant gets nothing.
            Assert.False(resend.Take(now, false));
            waits.Add(Math.Round(now - from));
        }
        // The wait doubles from 2 to 32, and the next step, 64, is capped at 60.
        Assert.Equal([2, 4, 8, 16, 32, 60, 60, 60], waits);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(null, null, false)]
    public void The_back_end_seen_away_then_back_is_sent_to_at_once(bool? before, bool? after, bool atOnce)
    {
        var resend = new BookingResend();
        resend.Unanswered(0);
        resend.Unanswered(0);
        resend.Unanswered(0);
        Assert.False(resend.Take(0.5, before));
        // At second 1 not even the first wait of 2 seconds is over, so a send here can only come
        // from the change from away to back.
        Assert.Equal(atOnce, resend.Take(1, after));
        // Either way the back-off still sends by itself in the end.
        Assert.True(atOnce || resend.Take(BookingResend.MaxWait, after));
    }

    [Fact]
    public void An_answer_starts_the_next_outage_from_the_first_wait()
    {
        var resend = new BookingResend();
        for (var i = 0; i < 5; i++)
        {
            resend.Unanswered(0);
            Assert.True(resend.Take(BookingResend.MaxWait, null));
        }
        resend.Answered();
        resend.Unanswered(100);
        Assert.False(resend.Take(100 + BookingResend.FirstWait - 0.1, null));
        Assert.True(resend.Take(100 + BookingResend.FirstWait, null));
    }
}
