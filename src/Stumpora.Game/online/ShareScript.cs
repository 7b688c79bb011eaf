using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Platform;

namespace Stumpora.Game.Online;

/// <summary>
/// Shares the private room's code: the message goes to the clipboard, and the messenger's address
/// (a setting; "installed" means one is set) opens with the message in it.
/// </summary>
public sealed class ShareScript : Behaviour
{
    [Resolved] private GameServiceSettings? _gameServiceSettings { get; set; }
    [Resolved] private StoredSettings _storedSettings { get; set; } = null!;

    public const string Subject = "I challenge you in a private match";
    public const string TextPlaceholder = "{text}";

    /// <summary>The messenger's address with "{text}" for the message; empty when none is set.</summary>
    public string packageName { get; private set; } = "";

    public string storePageAddress { get; private set; } = "";

    /// <summary>A share is under way (until the next frame, when the handler has been started).</summary>
    public bool isProcessing { get; private set; }

    /// <summary>What the last share did, for the code panel to say.</summary>
    public string lastShare { get; private set; } = "";

    protected override void Awake()
    {
        var settings = _gameServiceSettings ?? new GameServiceSettings();
        packageName = settings.MessengerAddress;
        storePageAddress = settings.StorePageAddress;
    }

    protected override void Update() => isProcessing = false;

    /// <summary>True when a messenger address is set up with a place for the message.</summary>
    public bool CheckIfAppInstalled() =>
        packageName.Contains(TextPlaceholder, StringComparison.Ordinal)
        && Uri.TryCreate(packageName.Replace(TextPlaceholder, "x", StringComparison.Ordinal), UriKind.Absolute, out var address)
        && address.Scheme is "http" or "https";

    /// <summary>The share text for a room code.</summary>
    public string Message(string roomCode) =>
        "Join me in my private room using my Code = " + roomCode + "  Or download game using link. \nCheers\n\n" + storePageAddress;

    /// <summary>The share button: the message to the clipboard and, when a messenger is set up, to the messenger.</summary>
    public void ShareText()
    {
        if (isProcessing)
        {
            return;
        }
        isProcessing = true;
        var message = Message(_storedSettings.GetString(StoredKeys.RoomName));
        Host.Platform.SetClipboard(message);
        lastShare = "Code copied";
        if (CheckIfAppInstalled())
        {
            var url = packageName.Replace(TextPlaceholder, Uri.EscapeDataString(message), StringComparison.Ordinal);
            lastShare = Host.Platform.OpenUrl(url) ? "Code copied and sent to your messenger" : "Code copied; the messenger did not open";
        }
    }
}
