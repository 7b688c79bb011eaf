using Stumpora.Engine.Scenes;
using Stumpora.Game.MatchEffects;

namespace Stumpora.Game.Online;

/// <summary>
/// The profile pictures of an online match: the own picture's address goes to the opponent
/// (event 8) once the header knows it, and the opponent's address, once received, is shown.
/// </summary>
public sealed class PictureExchange : Behaviour
{
    [Resolved] private UIController? _ui { get; set; }
    [Resolved] private MultiPlayerController? _network { get; set; }

    private string _shownOpponent = "";
    private bool _sent;

    protected override void Start()
    {
        if (_ui is null || _network is null)
        {
            return;
        }
        _ui.OwnPictureUrlKnown += Send;
        if (_ui.OwnPictureUrl.Length > 0)
        {
            Send(_ui.OwnPictureUrl);
        }
    }

    protected override void Update()
    {
        if (_ui is not null && _network is not null && _network.opponentUserIDFB != _shownOpponent)
        {
            _shownOpponent = _network.opponentUserIDFB;
            _ui.SetOpponentProfilePicture(_shownOpponent);
        }
    }

    protected override void OnDestroy()
    {
        if (_ui is not null)
        {
            _ui.OwnPictureUrlKnown -= Send;
        }
    }

    private void Send(string url)
    {
        if (_sent || url.Length == 0)
        {
            return;
        }
        _sent = true;
        _network?.SendPicture(url);
    }
}
