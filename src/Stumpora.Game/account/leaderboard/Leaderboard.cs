using System.Numerics;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Account;

/// <summary>
/// The leaderboard panel: the top 20 by matches won, the player's own row pinned under the list
/// when the player is not among them, and clear loading, empty and failed states with a retry.
/// Open it with <see cref="Open"/> from any scene that has a logged-in player; Esc or the close
/// button ends it.
/// </summary>
public sealed partial class Leaderboard : Behaviour
{
    [Resolved] private UiLayer? _uiLayer { get; set; }

    public const string LoadingMessage = "Loading the leaderboard...";
    public const string EmptyMessage = "No wins on the board yet.\nWin a match to be the first!";
    public const string FailedMessage = "Couldn't load the leaderboard.";

    public const float CardWidth = 500;
    public const float ListHeight = 700;

    public Label LoadingText { get; private set; } = null!;
    public ScrollView scrollView { get; private set; } = null!;
    public LeaderboardEntry mySlate { get; private set; } = null!;
    public Vector2 slateCurrentPos { get; private set; }

    /// <summary>The player's 0-based position when the own row is pinned, else -1.</summary>
    public int myRank { get; private set; } = -1;

    public UiElement content { get; private set; } = null!;

    private Action? _onClosed;
    private UiLayer? _ownLayer;

    /// <summary>The controller that fetches the rows.</summary>
    public LeadeboardController Controller { get; private set; } = null!;

    /// <summary>Everything the panel draws (a full-screen element blocking what is behind it).</summary>
    public UiElement Root { get; private set; } = null!;

    public Label StatusDetail { get; private set; } = null!;

    public Button RetryButton { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    public bool IsOpen => !IsDestroyed;

    /// <summary>
    /// Opens the panel over <paramref name="scene"/> (on top of its interface layer, or a new one)
    /// and starts fetching. <paramref name="onClosed"/> runs once when the player closes it.
    /// </summary>
    public static Leaderboard Open(Scene scene, Action? onClosed = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var panel = new Leaderboard { _onClosed = onClosed };
        scene.Add(panel);
        return panel;
    }

    protected override void Awake()
    {
        var layer = _uiLayer;
        if (layer is null)
        {
            _ownLayer = layer = Scene.Add(new UiLayer());
        }
        Build(layer.Root);
        Controller = Scene.Add(new LeadeboardController { Panel = this });
        Controller.LeaderboardDisplay.contentParent = content;
        Controller.LeaderboardDisplay.presetItem = () => new LeaderboardEntry(scrollView.Rect.Width);
        Controller.GetLeaderboard();
    }

    /// <summary>Closes the panel and runs the close callback.</summary>
    public void Close()
    {
        if (IsDestroyed)
        {
            return;
        }
        Root.Destroy();
        Controller.Destroy();
        _ownLayer?.Destroy();
        Destroy();
        _onClosed?.Invoke();
    }

    /// <summary>Fetches again (the retry button).</summary>
    public void Retry() => Controller.GetLeaderboard();

    /// <summary>Pins the player's own row under the list, or hides it (<paramref name="row"/> null).</summary>
    public void SetOwnRow(LeaderboardData? row, int position)
    {
        myRank = row is null ? -1 : position;
        if (row is null)
        {
            mySlate.SetActive(false);
            return;
        }
        mySlate.Setup(row);
        mySlate.SetActive(true);
        OnValueChange();
    }

    /// <summary>
    /// On every scroll change: the own row joins the list while the list is scrolled to its rank,
    /// and goes back to its resting place under the list otherwise.
    /// </summary>
    public void OnValueChange()
    {
        if (myRank < 0)
        {
            return;
        }
        var offset = scrollView.ScrollOffset;
        var at = myRank * LeaderboardEntry.Height;
        var inList = offset > at - scrollView.Rect.Height && offset < at + LeaderboardEntry.Height;
        if (inList && mySlate.Parent != content)
        {
            content.Add(mySlate);
            var slot = Math.Min(myRank, Controller.LeaderboardDisplay.Entries.Count);
            mySlate.Position = new Vector2(0, slot * LeaderboardEntry.Height);
        }
        else if (!inList && mySlate.Parent == content)
        {
            _card.Add(mySlate);
            mySlate.Position = slateCurrentPos;
        }
    }

    /// <summary>Shows the status for <paramref name="state"/> (called by the controller).</summary>
    public void ShowState(LeaderboardState state)
    {
        LoadingText.SetActive(state != LeaderboardState.Shown);
        LoadingText.Text = state switch
        {
            LeaderboardState.Loading => LoadingMessage,
            LeaderboardState.Empty => EmptyMessage,
            LeaderboardState.Failed => FailedMessage,
            _ => "",
        };
        LoadingText.Color = state == LeaderboardState.Failed ? Palette.Danger.Lighter(0.25f) : Palette.Text;
        _spinner.SetActive(state == LeaderboardState.Loading);
        StatusDetail.SetActive(state == LeaderboardState.Failed);
        StatusDetail.Text = Controller?.ErrorMessage is { Length: > 0 } m ? m : "";
        RetryButton.SetActive(state == LeaderboardState.Failed);
        RetryButton.interactable = true;
        if (state is LeaderboardState.Loading or LeaderboardState.Failed)
        {
            myRank = -1;
            mySlate.SetActive(false);
            _card.Add(mySlate);
            mySlate.Position = slateCurrentPos;
            scrollView.ScrollOffset = 0;
        }
        if (state == LeaderboardState.Loading)
        {
            _loadingShownAt = Time.RealTime;
        }
    }
}
