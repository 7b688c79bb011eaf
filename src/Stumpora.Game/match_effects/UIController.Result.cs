using Stumpora.Engine.Scenes;
using System.Collections;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.Routines;
using Stumpora.Engine.UI;

namespace Stumpora.Game.MatchEffects;

public sealed partial class UIController
{
    [Resolved] private ChatManager? _chatManager { get; set; }
    [Resolved] private Account.DataManager? _dataManager { get; set; }

    /// <summary>The coins row of a won match that was played on the game's own dice.</summary>
    public const string PlayedOfflineText = "Played offline: no prize";

    /// <summary>The coins row of a prize the back-end refused while the result shows.</summary>
    public const string PrizeRefusedText = "Prize not confirmed";

    /// <summary>Said in the coins row in place of the prize when it is not counted; empty when it is (or nothing was won).</summary>
    public string PrizeLine { get; private set; } = "";

    public const float BadgeSeconds = 3f;
    public const float BadgeScale = 2.5f;

    public readonly float durationOfWinLoseImage = 0.6f;

    /// <summary>The win, lose or draw badge and its scale.</summary>
    public bool GameStatusWinOrLose { get; private set; }
    public float badgeScale { get; private set; } = 1f;

    /// <summary>The filled result panel is shown; the coin text and the count.</summary>
    public bool gameCompletePanel { get; private set; }
    public bool winCoinTextVisible { get; private set; }
    public int playerWinCoin { get; private set; }
    public int winCoinText { get; private set; }
    public bool coinFlying { get; private set; }
    public bool coinCountDone { get; private set; }

    /// <summary>The result panel's texts as filled when it opens.</summary>
    public string oversTextComplete { get; private set; } = "";
    public string p1StateHealthText { get; private set; } = "";
    public string p2StateHealthText { get; private set; } = "";
    public int p1StateScore { get; private set; }
    public int p2StateScore { get; private set; }

    /// <summary>The result's buttons: Home, and Rematch when an online match offers one.</summary>
    public Button homeButton { get; private set; } = null!;
    public Button rematchButton { get; private set; } = null!;

    /// <summary>
    /// Set by an online match to offer a rematch from the result screen; while it is null (every
    /// match against the computer) the Rematch button stays hidden.
    /// </summary>
    public Action? OnlineRematch { get; set; }

    /// <summary>The rematch offer's line under the buttons (who asked, the outcome); empty when there is none.</summary>
    public string RematchNote { get; private set; } = "";

    /// <summary>Shows <paramref name="text"/> under the result's buttons (the rematch offer's word).</summary>
    public void ShowRematchNote(string text) => RematchNote = text;

    /// <summary>How much of the gear shows through the result's dimming.</summary>
    public const float ResultDimmed = 0.35f;

    /// <summary>Shows the result and books it into the player record.</summary>
    public void GameComplete(int player, string playerAnim, string status)
    {
        if (result is not null)
        {
            return;
        }
        result = new MatchResult(player, playerAnim, status);
        diceInteractable = false;
        turnArrow = false;
        closeSettingPanel();
        // The result dims everything beneath it: the gear stays (its panel is a way out) but
        // dimmed with the rest; the chat has nothing more to say and goes.
        if (settingButton is not null)
        {
            settingButton.Opacity = ResultDimmed;
        }
        if (_chatManager is { chatButton: not null } chat)
        {
            chat.chatButton.SetActive(false);
            chat.chatPanel.SetActive(false);
        }
        if (_game.AssignValuesPlayerData(playerAnim is "Win" or "Draw") == Match.PrizeClaim.PlayedOffline)
        {
            ShowPrizeNotCounted(PlayedOfflineText);
        }
        StartCoroutine(ResultScreen());
        StartCoroutine(WatchPrize());
    }

    /// <summary>The result's prize is not counted: <paramref name="line"/> takes the coins' place, and no coins count up.</summary>
    public void ShowPrizeNotCounted(string line)
    {
        PrizeLine = line;
        playerWinCoin = 0;
        winCoinText = 0;
    }

    /// <summary>While the result shows, a refusal of its prize is told here (and so not again in the menu).</summary>
    private IEnumerator WatchPrize()
    {
        while (_game.PrizeBooking is { } prize && _dataManager is { } data)
        {
            if (data.TakeRefusedPrize(prize.Id))
            {
                ShowPrizeNotCounted(PrizeRefusedText);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// The result's own way on (Enter or a click): back to the main menu, once the coins are counted
    /// so that a late click on the die does not skip the result.
    /// </summary>
    public void ContinueFromResult()
    {
        if (result is not null && coinCountDone && !SettingsOpen)
        {
            EndGame();
        }
    }

    private IEnumerator ResultScreen()
    {
        GameStatusWinOrLose = true;
        badgeScale = 0f;
        var grown = 0f;
        while (grown < durationOfWinLoseImage)
        {
            grown += Time.DeltaTime;
            badgeScale = BadgeScale * Math.Min(1f, grown / durationOfWinLoseImage);
            yield return null;
        }
        yield return new WaitForSeconds(BadgeSeconds - durationOfWinLoseImage);
        GameStatusWinOrLose = false;
        var score = _game.scoreManager;
        p1StateScore = score.ScoreP1;
        p2StateScore = score.ScoreP2;
        p1StateHealthText = score.wicketTextP1;
        p2StateHealthText = score.wicketTextP2;
        oversTextComplete = score.totalMovesText;
        gameCompletePanel = true;
        yield return new WaitForSeconds(1);
        winCoinTextVisible = true;
        badgeScale = 1f;
        // A prize that is not counted is not counted up either: the coins shown are the coins kept.
        var count = new CoinCounter(PrizeLine.Length > 0 ? 0 : prizeCoins);
        coinFlying = PrizeLine.Length == 0;
        while (PrizeLine.Length == 0 && count.Next(out var shown, out var left))
        {
            playerWinCoin = shown;
            winCoinText = left;
            yield return null;
        }
        playerWinCoin = PrizeLine.Length > 0 ? 0 : count.Prize;
        winCoinText = 0;
        coinFlying = false;
        yield return new WaitForSeconds(1);
        coinCountDone = true;
        homeButton.SetActive(true);
        rematchButton.SetActive(OnlineRematch is not null);
    }

    // Under the settings panel in the layer, so an open panel covers them.
    private void BuildResultButtons()
    {
        var root = Layer.Root;
        homeButton = root.Add(new Button(new Rect(0, 0, 300, 56), "Home", ButtonStyle.Primary));
        homeButton.At(canvas => Views.ResultLayout.Home(canvas, OnlineRematch is not null));
        homeButton.onClick.AddListener(ContinueFromResult);
        homeButton.SetActive(false);
        rematchButton = root.Add(new Button(new Rect(0, 0, 150, 56), "Rematch", ButtonStyle.Secondary));
        rematchButton.At(Views.ResultLayout.Rematch);
        rematchButton.onClick.AddListener(Rematch);
        rematchButton.SetActive(false);
    }

    private void Rematch()
    {
        if (result is not null && coinCountDone && !SettingsOpen)
        {
            OnlineRematch?.Invoke();
        }
    }
}
