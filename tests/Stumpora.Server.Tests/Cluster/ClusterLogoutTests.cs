/*
 * Starts two real server processes on one PostgreSQL schema and one Redis prefix, made for this
 * run and removed after it. CheckAsync then opens four room sockets across the two, logs one
 * session out through the first process, and looks at which sockets close. The schema must exist
 * before the first process starts, and the processes must be gone before it is dropped.
 */
using System.Net.WebSockets;
using Npgsql;
using Stumpora.Game.Platform.Backend;
using Stumpora.Server.Tests.Backend;
using Stumpora.Server.Tests.Rooms;

namespace Stumpora.Server.Tests.Cluster;

/// <summary>A logout taken by one server process ends the session's room sockets on the others.</summary>
public sealed class ClusterLogoutTests
{
    [ClusterFact]
    public async Task A_logout_on_one_process_closes_the_tickets_room_socket_on_the_other_and_nothing_else()
    {
        // The leading letter keeps the name valid in unquoted SQL, where a GUID starting with a
        // digit would not be.
        var schema = "l" + Guid.NewGuid().ToString("N");
        var prefix = "logout-" + Guid.NewGuid().ToString("N") + ":";
        await using var admin = NpgsqlDataSource.Create(StoreKinds.PostgresConnection!);
        await using (var create = admin.CreateCommand($"CREATE SCHEMA {schema}"))
        {
            await create.ExecuteNonQueryAsync();
        }
        // Both processes get the same settings; the shared database, Redis prefix and cluster id
        // are what make them one cluster.
        var settings = new Dictionary<string, string>
        {
            ["Backend__Database"] = "postgres:" + new NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnection!) { SearchPath = schema }.ConnectionString,
            ["Backend__Redis"] = StoreKinds.RedisConnection!,
            ["Backend__RedisPrefix"] = prefix,
            ["Rooms__Clustering"] = "redis",
            ["Rooms__RedisConnection"] = StoreKinds.RedisConnection!,
            ["Rooms__ClusterId"] = "test-" + Guid.NewGuid().ToString("N"),
            // The raw sockets here read only when they expect a frame, so they would not answer keep-alive pings in time.
            ["Rooms__KeepAliveSeconds"] = "0",
        };
        // The first brings the schema up; the second then finds it made.
        var first = await ServerProcess.StartAsync(settings, TimeSpan.FromSeconds(90));
        // Stays null if the second process fails to start, so the cleanup below can still stop the
        // first.
        ServerProcess? second = null;
        try
        {
            second = await ServerProcess.StartAsync(settings, TimeSpan.FromSeconds(90));
            await CheckAsync(first, second);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // The processes' own output is lost once they are disposed, so its last part is put
            // into the failure message here.
            throw new InvalidOperationException(error.Message + "\n" + first.Tail + "\n---\n" + second?.Tail, error);
        }
        finally
        {
            await first.DisposeAsync();
            if (second is not null)
            {
                await second.DisposeAsync();
            }
            await using (var drop = admin.CreateCommand($"DROP SCHEMA {schema} CASCADE"))
            {
                await drop.ExecuteNonQueryAsync();
            }
            await RedisKeys.DeleteAsync(StoreKinds.RedisConnection!, prefix);
        }
    }

    private static async Task CheckAsync(ServerProcess first, ServerProcess second)
    {
        var customId = Guid.NewGuid().ToString("N");
        var leaving = new BackendClient(first.Http, first.Address);
        Assert.True((await leaving.LoginWithCustomIdAsync(customId, createAccount: true)).Success);
        var ticket = leaving.SessionTicket!;
        // The same account signed in a second time, and another player: the logout touches neither.
        var elsewhere = new BackendClient(second.Http, second.Address);
        // No account may be created here, so success shows that the second process finds the one
        // made on the first.
        Assert.True((await elsewhere.LoginWithCustomIdAsync(customId, createAccount: false)).Success);
        var friend = new BackendClient(first.Http, first.Address);
        Assert.True((await friend.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), createAccount: true)).Success);

        // One ticket holds a socket on each process, so the logout has to work both locally and
        // across the cluster.
        using var onSecond = await (await RawSocket.ConnectAsync(second.Rooms, ticket)).HelloAsync();
        using var onFirst = await (await RawSocket.ConnectAsync(first.Rooms, ticket)).HelloAsync();
        using var otherSession = await (await RawSocket.ConnectAsync(second.Rooms, elsewhere.SessionTicket!)).HelloAsync();
        using var friendSocket = await (await RawSocket.ConnectAsync(second.Rooms, friend.SessionTicket!)).HelloAsync();

        Assert.True((await leaving.LogoutAsync()).Success);
        foreach (var socket in new[] { onSecond, onFirst })
        {
            var (status, reason) = await socket.ExpectClose();
            // 4001 lies in the range WebSocket leaves to applications and has no enum name, hence
            // the cast.
            Assert.Equal((WebSocketCloseStatus)4001, status);
            Assert.Contains("Logged out", reason);
        }
        foreach (var socket in new[] { otherSession, friendSocket })
        {
            // A socket's state can stay Open until a close is read, so a fresh hello must be
            // answered first. The closes above were already seen, so the logout has reached both
            // processes by now.
            await socket.HelloAsync();
            Assert.Equal(WebSocketState.Open, socket.Socket.State);
        }
    }
}
