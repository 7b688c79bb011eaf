using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Menu;

/// <summary>
/// The main menu's account services once the back-end is wired: the lives and daily-reward timers
/// of the menu scene, the leaderboard from the back-end, and the account's own logout.
/// </summary>
public sealed class ServicesMenuAccount(Scene scene, BackendClient backend) : IMenuAccount
{
    public const int BoardRows = 20;

    private LifeTimer? Lives => scene.Find<LifeTimer>();

    private DailyReward? Daily => scene.Find<DailyReward>();

    public string LivesTimerText(PlayerData player) =>
        player.playerLife >= LifeTimer.MaxLives ? LifeTimer.FullText : Lives?.timerText is { Length: > 0 } t ? t : "…";

    public bool DailyRewardReady => Daily?.Available ?? false;

    public string DailyRewardText => DailyRewardReady ? "Claim" : Daily?.timerText is { Length: > 0 } t ? t : "…";

    public void ClaimDailyReward() => Daily?.rewardClicked();

    public void FetchLeaderboard(Action<IReadOnlyList<MenuLeaderboardRow>> done)
    {
        var queue = scene.Host.GetService<MainLoopQueue>();
        var me = scene.Host.GetService<MyConstants>().MY_PLAY_FAB_ID;
        _ = Fetch();

        // The client answers refusals and network faults as results, so this never throws.
        async Task Fetch()
        {
            var rows = await Board();
            queue.Post(() => done(rows));
        }

        async Task<IReadOnlyList<MenuLeaderboardRow>> Board()
        {
            var top = await backend.GetLeaderboardAsync(MyConstants.GLOBAL_LEADERBOARD_SCORE, 0, BoardRows);
            var around = await backend.GetLeaderboardAroundPlayerAsync(MyConstants.GLOBAL_LEADERBOARD_SCORE, 1);
            var rows = (top.Value ?? []).Select(e => Row(e, me)).ToList();
            if (around.Value?.FirstOrDefault(e => e.AccountId == me) is { } own && rows.All(r => !r.IsPlayer))
            {
                rows.Add(Row(own, me));
            }
            return rows;
        }
    }

    public void LogOut() => scene.Find<DataManager>()?.LogOut();

    private static MenuLeaderboardRow Row(BackendLeaderboardEntry e, string me) =>
        new(e.Position + 1, e.DisplayName ?? "Player", e.StatValue, e.AccountId == me);
}
