/*
 * Maps the calls that read and write player data and statistics, and those that read title data,
 * leaderboards and the server's time. Each handler is a thin step between the request and one
 * service; stores of player data get the account from the session, not from the body.
 */
using Stumpora.Server.Backend.Data;
using Stumpora.Server.Backend.Leaderboards;
using Stumpora.Server.Backend.Wire;

namespace Stumpora.Server.Backend.Http;

/// <summary>Per-player data, title data and statistics; a player reads and writes only their own.</summary>
public static class DataEndpoints
{
    public static void Map(IEndpointRouteBuilder api)
    {
        api.Get("/player-data", async call => new PlayerDataResult(await call.Service<PlayerDataStore>().GetAsync(call.AccountId)));
        api.Post<UpdatePlayerDataRequest, FunctionResult>("/player-data", true, async (call, r) =>
        {
            // Only a missing Data is refused here; an empty one goes on to the store.
            await call.Service<PlayerDataStore>().UpdateAsync(call.AccountId,
                r.Data ?? throw BackendException.Invalid("Invalid input parameters", "Data: required."));
            return new FunctionResult("ok");
        });
        api.Get("/title-data", async call => new TitleDataResult(await call.Service<TitleDataStore>().GetAsync()));
        api.Get("/statistics", async call => new StatisticsResult(await call.Service<StatisticStore>().GetAsync(call.AccountId)));
        api.Post<UpdateStatisticsRequest, FunctionResult>("/statistics", true, async (call, r) =>
        {
            await call.Service<StatisticStore>().UpdateAsync(call.AccountId,
                r.Statistics ?? throw BackendException.Invalid("Invalid input parameters", "Statistics: required."));
            return new FunctionResult("ok");
        });
        api.Post<LeaderboardRequest, LeaderboardResult>("/leaderboard", true, async (call, r) =>
            new LeaderboardResult(await call.Service<LeaderboardService>().FromPositionAsync(r.StatisticName, r.StartPosition, r.MaxResultsCount)));
        // Without an AccountId the board is centred on the caller; a given one may name another
        // player.
        api.Post<LeaderboardAroundRequest, LeaderboardResult>("/leaderboard/around", true, async (call, r) =>
            new LeaderboardResult(await call.Service<LeaderboardService>().AroundAsync(r.StatisticName, r.AccountId ?? call.AccountId, r.MaxResultsCount)));
        api.Get("/time", call =>
        {
            // One clock reading feeds both texts, so they describe the same instant. The invariant
            // culture is needed because "/" and ":" in a custom format otherwise become the
            // culture's own separators.
            var now = call.Service<TimeProvider>().GetUtcNow();
            return Task.FromResult(new ServerTimeResult(now.ToString("MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), now.ToString("O")));
        });
    }
}
