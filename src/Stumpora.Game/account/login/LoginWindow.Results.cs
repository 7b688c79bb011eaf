using Stumpora.Engine.Scenes;
using System.Collections;
using Stumpora.Engine.Routines;

namespace Stumpora.Game.Account;

public sealed partial class LoginWindow
{
    [Resolved] private DataManager? _dataManager { get; set; }
    [Resolved] private DataManagerScriptable _dataManagerScriptable { get; set; } = null!;

    /// <summary>Any successful sign-in: load the record (device and back-end copies) and ask the back-end's clock.</summary>
    public void OnLoginSuccess()
    {
        OpenLoadingScreen();
        PlayerInitialPic();
        var data = _dataManager;
        data?.LoadPlayerData(true);
        data?.GetServerTime();
    }

    public void GuestLoginSuccess() => OnLoginSuccess();

    /// <summary>A guest account the server has just made: the login completion, then the new-account set-up under the guest name.</summary>
    public void GuestLoginFirstTime()
    {
        OnLoginSuccess();
        _serverLogin.SaveDisplayNameUser(UserName);
        _dataManagerScriptable.PlayerData.player_Name = UserName;
        PlayerSetInitialInfoOnSignup();
    }

    public void SetGuestName(string name) => UserName = name;

    /// <summary>A refused or failed sign-in: the wrong-input marker (or the server's own text), a shake, the button back.</summary>
    public void OnLoginFail(string? message)
    {
        _autoLoginStarted = false;
        loginArea.SetActive(true);
        LoginPanel.SetActive(true);
        SignUpPanel.SetActive(false);
        SlideIn(LoginPanel);
        Shake(LoginPanel);
        wrongInputLoginText.Text = message ?? WrongInputText;
        wrongInputLogin.SetActive(true);
        LoadingPanel.SetActive(false);
        logIn.interactable = true;
        guestLogin.interactable = true;
    }

    /// <summary>A guest sign-in that failed: back to the login panel with a line saying so.</summary>
    public void GuestLoginFailed()
    {
        _autoLoginStarted = false;
        LoadingPanel.SetActive(false);
        loginArea.SetActive(true);
        internetPanel.SetActive(false);
        SignUpPanel.SetActive(false);
        LoginPanel.SetActive(true);
        guestError.SetActive(true);
        guestLogin.interactable = true;
    }

    public void RegistrationSuccessful()
    {
        SignUpPanel.SetActive(false);
        registrationSuccessful.SetActive(true);
        SignUp.interactable = true;
    }

    public void RegistrationFail(string cause)
    {
        signUpErrorText.Text = cause.Length > 0 ? WithoutFieldName(cause) : RegistrationFailedText;
        signUpError.SetActive(true);
        SignUp.interactable = true;
        Shake(SignUpPanel);
    }

    /// <summary>
    /// A detail line names its field first ("Password: Password must be..."); the form shows only
    /// the sentence, which already says what it is about.
    /// </summary>
    public static string WithoutFieldName(string detail)
    {
        var colon = detail.IndexOf(": ", StringComparison.Ordinal);
        if (colon <= 0 || !detail[..colon].All(char.IsLetterOrDigit))
        {
            return detail;
        }
        var sentence = detail[(colon + 2)..].Trim();
        return sentence.Length == 0 ? detail : char.ToUpperInvariant(sentence[0]) + sentence[1..];
    }

    /// <summary>The values a new account starts with, saved to the device and the back-end.</summary>
    public void PlayerSetInitialInfoOnSignup()
    {
        Log.Info("setting up data");
        var p = _dataManagerScriptable.PlayerData;
        // The back-end's wallet starts every account at these balances too, so nothing is booked.
        p.Wallet.Restore(Stumpora.Protocol.Wallet.WalletBalances.NewAccount);
        p.player_TeamPicId = 0;
        p.winaverage = 0;
        p.highestscore = 0;
        p.lastscore = 0;
        p.tournamentswon = 0;
        PlayerInitialPic();
        _dataManager?.SavePlayerData(true);
    }

    /// <summary>Gives the record the default picture when it has none.</summary>
    public void PlayerInitialPic()
    {
        var p = _dataManagerScriptable.PlayerData;
        p.player_ProfilePic ??= profilePicInitial;
    }

    public void OnFacebookSuccess()
    {
        Log.Info("SuccessFacebook");
        _dataManager?.LoadPlayerData(true);
        OpenLoadingScreen();
    }

    public void OpenLoadingScreen()
    {
        loginArea.SetActive(true);
        LoadingPanel.SetActive(true);
        LoadingPanel.SetAsLastSibling();
    }

    /// <summary>After the record is in: the loading panel for 2 seconds, then the next scene.</summary>
    public void WaitForLoadingScreen()
    {
        if (!_loading)
        {
            _loading = true;
            StartCoroutine(LoadNext());
        }
    }

    private IEnumerator LoadNext()
    {
        OpenLoadingScreen();
        yield return new WaitForSecondsRealtime(2);
        Host.LoadScene(LoginScene.NextSceneName(Host.Scenes));
        LoadingPanel.SetActive(false);
    }
}
