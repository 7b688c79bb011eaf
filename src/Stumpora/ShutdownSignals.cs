using System.Runtime.InteropServices;

namespace Stumpora;

/// <summary>
/// Ctrl+C and SIGTERM ask the game to stop the way the window's close button does: the loop ends,
/// then everything is saved and stopped in order. A second signal while stopping ends the process at once.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _signals;

    public ShutdownSignals() =>
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];

    public bool Requested => Volatile.Read(ref _signals) > 0;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context) =>
        context.Cancel = Interlocked.Increment(ref _signals) == 1;
}
