namespace Stumpora.Game.Account;

/// <summary>
/// When the bookings the back-end did not answer are sent again within a run: as soon as its probe
/// answers again after it was seen away, else after a wait that doubles from
/// <see cref="FirstWait"/> to <see cref="MaxWait"/> seconds of real time, so an outage longer
/// than a booking's own tries neither strands them until the next sign-in nor spins.
/// </summary>
public sealed class BookingResend
{
    public const double FirstWait = 2;

    public const double MaxWait = 60;

    private double _wait = FirstWait;
    private double _due = double.PositiveInfinity;
    private bool _sawAway;

    /// <summary>Whether a send is waiting for its time.</summary>
    public bool IsWaiting => !double.IsPositiveInfinity(_due);

    /// <summary>Real time of the next send by the back-off alone (+∞ when none waits).</summary>
    public double Due => _due;

    /// <summary>A booking came back without an answer at <paramref name="now"/>: the next send waits.</summary>
    public void Unanswered(double now)
    {
        _due = Math.Min(_due, now + _wait);
        _wait = Math.Min(_wait * 2, MaxWait);
    }

    /// <summary>The back-end answered a booking: the next outage starts from the first wait again.</summary>
    public void Answered() => _wait = FirstWait;

    /// <summary>
    /// Whether to send now, given the real time and the probe's last answer (null when there is no
    /// probe). True at most once per wait: the send is taken.
    /// </summary>
    public bool Take(double now, bool? reachable)
    {
        if (!IsWaiting)
        {
            return false;
        }
        if (reachable == false)
        {
            _sawAway = true;
        }
        if (now < _due && !(_sawAway && reachable == true))
        {
            return false;
        }
        _due = double.PositiveInfinity;
        _sawAway = false;
        return true;
    }
}
