namespace Stumpora.Server.Backend.Functions;

/// <summary>A back-end of one process: a wake-up goes straight to this process's waiting clients.</summary>
public sealed class LocalPushWakeups : IPushWakeups
{
    private Action<string>? _wake;

    public void Publish(string receiverSocialId) => _wake?.Invoke(receiverSocialId);

    public void OnWake(Action<string> wake) => _wake = wake;
}
