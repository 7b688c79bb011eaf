/*
 * Runs the login flow from the splash to a sign-in request and decides which card shows. Start
 * hands the window to ServerLogin and enters SplashCheck, which plays the splash once and
 * otherwise goes to the connection check. The clip's end, a time limit, the skip control and the
 * wait for the services all lead into SkipVideo, which picks the terms, a card or an automatic
 * login. Field handlers store typed values in properties that LogIn and SignUpClicked send.
 * _autoLoginStarted is shared by these paths and keeps the log-in card away while an automatic
 * login runs.
 */
using System.Collections;
using Stumpora.Engine.Routines;
using Stumpora.Engine.Scenes;
using Stumpora.Engine.Storage;
using Stumpora.Game.Platform.Analytics;
using Stumpora.Game.Platform;
using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Account;

/// <summary>
/// The login screen: splash, terms, the offline panel, login, sign-up, guest and social
/// sign-in, and the loading step that moves on once the player's record is in.
/// </summary>
public sealed partial class LoginWindow : Behaviour
{
    [Resolved] private ServerLogin _serverLogin { get; set; } = null!;
    [Resolved] private SplashFlag? _splashFlag { get; set; }
    [Resolved] private IMenuMusic? _menuMusic { get; set; }
    [Resolved] private My_FB_Initializer? _fbInitializer { get; set; }
    [Resolved] private GameServiceSettings? _gameServiceSettings { get; set; }
    [Resolved] private AnalyticsController? _analyticsController { get; set; }

    public const string WrongInputText = "Wrong e-mail or password";
    public const string MissingInputText = "Enter your e-mail and password";
    public const string GuestFailedText = "Guest login failed. Check your connection and try again.";
    public const string RegistrationFailedText = "Registration failed. Please try again.";

    /// <summary>
    /// The splash has ended once in this run (a later visit, after logout, skips it). Kept by the
    /// game host, not the process, so a second game in the same process shows its own splash.
    /// </summary>
    public bool isOneTimeSplash
    {
        // With no flag object yet this reads as false, so the splash plays.
        get => _splashFlag?.Done == true;
        set
        {
            if (_splashFlag is null)
            {
                // Kept by the host, so the login scene's next visit finds it.
                _splashFlag = new SplashFlag();
                Host.SetService(_splashFlag);
            }
            _splashFlag.Done = value;
        }
    }

    public string Email { get; private set; } = "";
    public string Password { get; private set; } = "";
    /// <summary>
    /// Written by the sign-up form's full-name field and by SetGuestName; playerName is a separate
    /// value that only OnUserNameChange sets.
    /// </summary>
    public string UserName { get; private set; } = "";
    public string EmailSignUp { get; private set; } = "";
    public string PasswordSignUp { get; private set; } = "";
    public string phoneNumber { get; private set; } = "";
    public string playerName { get; private set; } = "";

    /// <summary>
    /// Timer that ends the splash after 9 seconds; SkipVideo stops it once the splash is over.
    /// </summary>
    public RoutineHandle? skipOption;

    private RoutineHandle? _videoPoll;

    [Resolved] private StoredSettings _settings { get; set; } = null!;
    [Resolved] private ServiceReachability? _reachability { get; set; }

    /// <summary>
    /// Set by WaitForLoadingScreen and not cleared again, so this window starts the move to the
    /// next scene only once.
    /// </summary>
    private bool _loading;

    /// <summary>Whether the splash ran in this scene (the scene flag, so that each game in one process has its own).</summary>
    public bool SplashShown { get; private set; }

    protected override void Awake()
    {
        BuildScreens();
    }

    protected override void Start()
    {
        // Must come before SplashCheck, which can lead straight to _serverLogin.Check, so that
        // ServerLogin already holds the window.
        _serverLogin.loginWindowManager = this;
        SplashCheck();
    }

    private bool SplashDone => isOneTimeSplash;

    private void SplashCheck()
    {
        if (!SplashDone)
        {
            SplashShown = true;
            loginArea.SetActive(false);
            spalshVideoPlayer.Play(Time.RealTime);
            rawImageSplashVideo.SetActive(true);
            // Two routines race to end the splash: the poll when the clip reaches its last frame,
            // the timer after 9 seconds. Whichever comes second is stopped or turned away by the
            // guard in SkipVideo.
            _videoPoll = StartCoroutine(PollVideo());
            skipOption = StartCoroutine(SkipRoutine());
            return;
        }
        rawImageSplashVideo.SetActive(false);
        // When offline, CheckInternet has already put up the connection card, so there is nothing
        // left to show.
        if (!CheckInternet())
        {
            return;
        }
        if (Fb is { IsLoggedIn: true } fb)
        {
            fb.UserLoggedIn();
        }
        else if (!_autoLoginStarted)
        {
            loginArea.SetActive(true);
            SlideIn(LoginPanel);
        }
    }

    private IEnumerator PollVideo()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(0.1);
            spalshVideoPlayer.Seek(Time.RealTime);
            // Frames count from 0, so a clip of 100 ends at frame 99. The test is >= because a
            // poll every 0.1 seconds can step over single frames.
            if (spalshVideoPlayer.frame >= spalshVideoPlayer.frameCount - 1)
            {
                Log.Info("In Skip overs");
                SkipVideo();
                yield break;
            }
        }
    }

    private IEnumerator SkipRoutine()
    {
        yield return new WaitForSecondsRealtime(9);
        Log.Info("In Skip Routine");
        SkipVideo();
    }

    /// <summary>Ends the splash (also the skip control) and goes on to the terms, the login panel or the automatic login.</summary>
    public void SkipVideo()
    {
        // Makes repeated calls harmless: the first half catches calls after the splash has gone,
        // the second those made while WaitForServices is running, which will call back here
        // itself.
        if ((SplashDone && !rawImageSplashVideo.active) || _waitingForServices)
        {
            return;
        }
        // A missing reachability service does not match this pattern, so the flow goes on without
        // waiting.
        if (_reachability is { HasAnswered: false } reachability)
        {
            // The services are still starting: the splash stays until they answer, the window live.
            _waitingForServices = true;
            StartCoroutine(WaitForServices(reachability));
            return;
        }
        StopCoroutine(_videoPoll);
        MarkSplashDone();
        rawImageSplashVideo.SetActive(false);
        // OnAcceptServices stores 1 here; any other value sends the player to the terms card
        // first.
        var terms = _settings.GetInt(StoredKeys.Terms) == 1;
        if (Fb is { IsLoggedIn: true } fb)
        {
            if (terms)
            {
                fb.UserLoggedIn();
            }
            else
            {
                // A social session is already open but the terms are not accepted, so the sign-in
                // is held back; OnAcceptServices completes it.
                loginArea.SetActive(true);
                termsAndServicesPanel.SetActive(true);
            }
        }
        else if (terms && _serverLogin.Check())
        {
            _autoLoginStarted = true;
            loginArea.SetActive(true);
            OpenLoadingScreen();
        }
        else
        {
            loginArea.SetActive(true);
            if (terms)
            {
                if (CheckInternet())
                {
                    SlideIn(LoginPanel);
                }
            }
            else
            {
                termsAndServicesPanel.SetActive(true);
                SlideIn(termsAndServicesPanel);
            }
            _menuMusic?.PlayMainMenuMusic();
        }
        // Stopped last because this method may be running inside that very routine.
        StopCoroutine(skipOption);
    }

    /// <summary>
    /// True while an automatic login is under way. CheckInternet and its callers then leave the
    /// log-in card hidden; OnLoginFail and GuestLoginFailed clear it so the card can return.
    /// </summary>
    private bool _autoLoginStarted;
    private bool _waitingForServices;

    private IEnumerator WaitForServices(ServiceReachability reachability)
    {
        while (!reachability.HasAnswered)
        {
            yield return new WaitForTask(reachability.RefreshAsync());
        }
        // Cleared before the call, or the guard in SkipVideo would return at once and the splash
        // would never end.
        _waitingForServices = false;
        SkipVideo();
    }

    private My_FB_Initializer? Fb => _fbInitializer;

    private void MarkSplashDone() => isOneTimeSplash = true;

    /// <summary>Whether the services answer; offline shows the internet panel instead of the login panel.</summary>
    public bool CheckInternet()
    {
        if (_reachability?.IsReachable ?? false)
        {
            internetPanel.SetActive(false);
            LoginPanel.SetActive(!_autoLoginStarted);
            SignUpPanel.SetActive(false);
            // The flag is tested first, so a login already under way does not lead to another
            // Check.
            if (!_autoLoginStarted && _serverLogin.Check())
            {
                _autoLoginStarted = true;
                OpenLoadingScreen();
            }
            return true;
        }
        loginArea.SetActive(true);
        internetPanel.SetActive(true);
        SlideIn(internetPanel);
        LoginPanel.SetActive(false);
        SignUpPanel.SetActive(false);
        LoadingPanel.SetActive(false);
        return false;
    }

    /// <summary>The retry control: probes the services again, then runs the check.</summary>
    public void RetryButton()
    {
        // Off while the probe runs, so a second press cannot start another one; Retry turns it on
        // again.
        retrybutton.interactable = false;
        StartCoroutine(Retry());
    }

    private IEnumerator Retry()
    {
        if (_reachability is { } r)
        {
            yield return new WaitForTask(r.RefreshAsync());
        }
        retrybutton.interactable = true;
        if (CheckInternet() && !_autoLoginStarted)
        {
            SlideIn(LoginPanel);
        }
    }

    public void ToggleValueChanged(bool change) => AcceptButton.interactable = change;

    public void OnAcceptServices()
    {
        termsAndServicesPanel.SetActive(false);
        // Saved before the connection check, so the acceptance is kept even if the services turn
        // out to be offline.
        _settings.SetInt(StoredKeys.Terms, 1);
        _settings.Save();
        loginArea.SetActive(true);
        if (CheckInternet() && !_autoLoginStarted)
        {
            SlideIn(LoginPanel);
        }
        _menuMusic?.PlayMainMenuMusic();
        if (Fb is { IsLoggedIn: true } fb)
        {
            fb.UserLoggedIn();
        }
    }

    public void OpenPrivacy() => OpenPage(Website + "/privacy-policy.php");

    public void OpenTermsAndCondition() => OpenPage(Website + "/terms.php");

    // Without a browser the address is shown instead, so the link never seems dead.
    private void OpenPage(string url)
    {
        if (!Host.Platform.OpenUrl(url))
        {
            addressPanel.Show(url);
        }
    }

    /// <summary>
    /// The trailing slash is cut because the page paths start with one. Default settings stand in
    /// when none were resolved.
    /// </summary>
    private string Website => (_gameServiceSettings ?? new GameServiceSettings()).WebsiteAddress.TrimEnd('/');

    public void LogIn()
    {
        // Empty fields are the player's slip, not a wrong password: nothing is sent.
        if (string.IsNullOrWhiteSpace(Email) || Password.Length == 0)
        {
            wrongInputLoginText.Text = MissingInputText;
            wrongInputLogin.SetActive(true);
            Shake(LoginPanel);
            return;
        }
        _serverLogin.LoginWithEmail(Email, Password);
        // Stays off until OnLoginFail turns it on again, so one attempt is sent at a time.
        logIn.interactable = false;
        _analyticsController?.LogCustomEvent("Login");
    }

    public void GuestLogin()
    {
        // GuestLoginFailed or OnLoginFail turns the button on again and takes the loading panel
        // away.
        guestLogin.interactable = false;
        guestError.SetActive(false);
        OpenLoadingScreen();
        _serverLogin.LoginWithCustomIDRequest();
    }

    public void OpenSignUp()
    {
        LoginPanel.SetActive(false);
        SignUpPanel.SetActive(true);
        SlideIn(SignUpPanel);
    }

    public void OpenLogIn()
    {
        SignUpPanel.SetActive(false);
        registrationSuccessful.SetActive(false);
        LoginPanel.SetActive(true);
        SlideIn(LoginPanel);
    }

    /// <summary>
    /// Sends the values as typed, without checks here. RegistrationSuccessful and RegistrationFail
    /// both turn the button on again, and a refusal's text appears in signUpError.
    /// </summary>
    public void SignUpClicked()
    {
        SignUp.interactable = false;
        _serverLogin.RegisterWithEmail(EmailSignUp, PasswordSignUp, UserName, phoneNumber);
    }

    public void OnClickFB()
    {
        OpenLoadingScreen();
        Fb?.Login();
    }

    public void OnLogoutFB() => Fb?.LogOut();

    public void OnUserNameChange(string value) => playerName = value;

    public void OnSaveUserInfo() => _serverLogin.SaveDisplayNameUser(playerName);

    /// <summary>
    /// Runs on each change of the field, so a shown error goes away as soon as the player starts to
    /// correct it.
    /// </summary>
    public void OnEmailLogin(string value)
    {
        Email = value;
        wrongInputLogin.SetActive(false);
    }

    public void OnPasswordLogin(string value)
    {
        Password = value;
        wrongInputLogin.SetActive(false);
    }

    /// <summary>
    /// The full name is stored as UserName, which SignUpClicked passes on with the registration.
    /// </summary>
    public void OnFullNameSignUpChange(string value)
    {
        UserName = value;
        signUpError.SetActive(false);
    }

    public void OnEmailSignUpChange(string value)
    {
        EmailSignUp = value;
        signUpError.SetActive(false);
    }

    public void OnPasswordSignUpChange(string value)
    {
        PasswordSignUp = value;
        signUpError.SetActive(false);
    }

    public void OnPhoneNumberSignUpChange(string value)
    {
        phoneNumber = value;
        signUpError.SetActive(false);
    }
}
