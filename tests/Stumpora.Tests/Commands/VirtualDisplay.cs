using Stumpora.Engine.Raylib.Tests;

namespace Stumpora.Tests.Commands;

/// <summary>
/// A display for a child game's window: the one this test run has (under xvfb-run), or an Xvfb
/// of its own when there is none, stopped on dispose. Null when neither is at hand.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly OwnXvfb? _server;

    private VirtualDisplay(string name, OwnXvfb? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    public static VirtualDisplay? Find()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
        {
            return new VirtualDisplay(display, null);
        }
        return OwnXvfb.Start() is { } server ? new VirtualDisplay(server.Name, server) : null;
    }

    public void Dispose() => _server?.Dispose();
}
