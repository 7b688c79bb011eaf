using Stumpora.Engine.Scenes;
using Stumpora.Game.Account;
using Stumpora.Game.Content.Art;
using Stumpora.Game.Platform.Pictures;

namespace Stumpora.Game.MatchEffects;

public sealed partial class UIController
{
    [Resolved] private My_FB_Initializer? _fbInitializer { get; set; }
    [Resolved] private ProfilePictures? _profilePictures { get; set; }

    /// <summary>The own picture's address from the social login (empty without one); the opponent is sent it (event 8).</summary>
    public string OwnPictureUrl { get; private set; } = "";

    /// <summary>The address of the opponent's picture, as received.</summary>
    public string opponentUserIDFB { get; private set; } = "";

    /// <summary>Side 1's and side 2's downloaded pictures, once they arrived; the drawn avatars until then.</summary>
    public Picture? player1Picture;
    public Picture? player2Picture;

    /// <summary>Raised when the own picture's address is known, for the match network to send it to the opponent.</summary>
    public event Action<string>? OwnPictureUrlKnown;

    private ProfilePictures? _pictures;

    /// <summary>Side 1's or side 2's picture.</summary>
    public Picture? PictureOf(int side) => side == 1 ? player1Picture : player2Picture;

    /// <summary>Loads the own picture from the social login's address, when the social login is initialised.</summary>
    public void GetPictureFromURL()
    {
        if (_fbInitializer is not { IsInitialized: true, url.Length: > 0 } fb)
        {
            return;
        }
        OwnPictureUrl = fb.url;
        OwnPictureUrlKnown?.Invoke(OwnPictureUrl);
        player1Picture = Pictures?.Get(OwnPictureUrl);
    }

    /// <summary>The profile-picture event: keeps the address and loads the opponent's picture from it.</summary>
    public void SetOpponentProfilePicture(string url)
    {
        opponentUserIDFB = url ?? "";
        var blank = player2Picture is { IsBlank: true } ? player2Picture : null;
        player2Picture = (PictureDownloader.IsAllowed(opponentUserIDFB, out _) ? Pictures?.Get(opponentUserIDFB) : null) ?? blank;
    }

    private ProfilePictures? Pictures => _pictures ??= _profilePictures;

    /// <summary>Pictures still on their way are shown as they arrive.</summary>
    private void UpdatePictures()
    {
        if (player1Picture is null && OwnPictureUrl.Length > 0)
        {
            player1Picture = Pictures?.Get(OwnPictureUrl);
        }
        if (player2Picture is null or { IsBlank: true } && opponentUserIDFB.Length > 0 && PictureDownloader.IsAllowed(opponentUserIDFB, out _))
        {
            player2Picture = Pictures?.Get(opponentUserIDFB);
        }
    }
}
