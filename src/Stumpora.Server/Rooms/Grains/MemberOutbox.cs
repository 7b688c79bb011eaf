namespace Stumpora.Server.Rooms.Grains;

/// <summary>
/// A room's notices to one connection, sent one call at a time in the order the room made them;
/// those made while a call is on its way go together in the next. The room never waits on it, so a
/// connection that hangs (its server stopped, a call lost) holds up nobody else. One that does not
/// answer in time, fails, or lets more than <paramref name="limit"/> notices pile up is given up:
/// nothing more is sent to it and <paramref name="unreachable"/> is told once, with the reason.
/// </summary>
/// <remarks>Used from the room's own activation only, which runs one piece of work at a time: no locks.</remarks>
internal sealed class MemberOutbox(RoomMember member, TimeSpan timeout, int limit, TimeProvider clock, Action<MemberOutbox, string> unreachable)
{
    private readonly List<RoomNotice> _waiting = [];
    private bool _sending;

    public RoomMember Member => member;

    /// <summary>Given up: the connection did not take its notices.</summary>
    public bool GivenUp { get; private set; }

    public void Post(RoomNotice notice)
    {
        if (GivenUp)
        {
            return;
        }
        if (_waiting.Count >= limit)
        {
            GiveUp($"{limit} notices waited for it");
            return;
        }
        _waiting.Add(notice);
        if (!_sending)
        {
            _sending = true;
            _ = Pump();
        }
    }

    private async Task Pump()
    {
        while (!GivenUp && _waiting.Count > 0)
        {
            var batch = _waiting.ToArray();
            _waiting.Clear();
            var call = member.Observer.Notify(batch);
            try
            {
                await call.WaitAsync(timeout, clock);
            }
            catch (TimeoutException) when (!call.IsCompleted)
            {
                // The call itself ends with the cluster's own timeout; its failure then means nothing more.
                _ = call.ContinueWith(static t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                GiveUp($"no answer within {timeout.TotalSeconds:0.#} s");
            }
            catch (Exception e)
            {
                GiveUp(e.Message);
            }
        }
        _sending = false;
    }

    private void GiveUp(string reason)
    {
        if (GivenUp)
        {
            return;
        }
        GivenUp = true;
        _waiting.Clear();
        unreachable(this, reason);
    }
}
