namespace Stumpora.Server.Backend.Functions;

/// <summary>Carries "an invitation is queued for this receiver" to every process whose clients may be waiting for it.</summary>
public interface IPushWakeups
{
    /// <summary>Tells every process (this one included) that <paramref name="receiverSocialId"/> has something to collect.</summary>
    void Publish(string receiverSocialId);

    /// <summary>Called with each receiver published anywhere; set once, by the delivery.</summary>
    void OnWake(Action<string> wake);
}
