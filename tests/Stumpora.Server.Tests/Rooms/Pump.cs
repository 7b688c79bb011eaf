/*
 * Drives the clients, which handle incoming messages when Dispatch is called, as a game would once
 * per frame. Until and For loop over the given players with a short pause between rounds; Connect
 * starts the connections and then relies on Until. Tests must list each player whose progress the
 * condition depends on.
 */
using System.Diagnostics;

namespace Stumpora.Server.Tests.Rooms;

/// <summary>Runs the players' frame loops (on the test's thread) until a condition holds.</summary>
internal static class Pump
{
    public static async Task Until(Func<bool> condition, params TestPlayer[] players) =>
        await Until(TimeSpan.FromSeconds(15), condition, players);

    public static async Task Until(TimeSpan timeout, Func<bool> condition, params TestPlayer[] players)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            foreach (var p in players)
            {
                // The flag is true just while Dispatch runs, which marks calls made from inside
                // the loop.
                p.Dispatching = true;
                p.Client.Dispatch();
                p.Dispatching = false;
            }
            // Tested after a dispatch round and before the timeout, so a condition met in the last
            // round still counts.
            if (condition())
            {
                return;
            }
            if (clock.Elapsed > timeout)
            {
                throw new TimeoutException("Condition not met in time. " + string.Join(" || ", players.Select(p => p.ToString())));
            }
            // Hands time back so that network work can proceed between rounds.
            await Task.Delay(2);
        }
    }

    /// <summary>Keeps the loops running for a while, for checks that something does not happen.</summary>
    public static async Task For(TimeSpan span, params TestPlayer[] players)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            foreach (var p in players)
            {
                p.Dispatching = true;
                p.Client.Dispatch();
                p.Dispatching = false;
            }
            await Task.Delay(5);
        }
    }

    public static async Task Connect(params TestPlayer[] players)
    {
        // Starts all connections before waiting, so they proceed side by side within one timeout.
        foreach (var p in players)
        {
            Assert.True(p.Client.ConnectToRegion("asia"));
        }
        await Until(() => players.All(p => p.Client.IsConnectedAndReady), players);
    }
}
