/*
 * Builds the login window's cards, splash and loading cover in code, places them on tall and wide
 * canvases and moves the cards sideways. BuildScreens is called from Awake; it makes loginArea
 * first and then runs the builders, which attach the handlers that react to clicks and typing.
 * Cards use fixed design coordinates, and AreaPlace turns a canvas size into the origin and scale
 * that loginArea, the title and the loading cover are placed from. SlideIn and Shake queue entries
 * in _moves, and Update plays them out frame by frame.
 */
using System.Numerics;
using Stumpora.Engine.Drawing;
using Stumpora.Engine.UI;
using Stumpora.Game.Content.Art;

namespace Stumpora.Game.Account;

public sealed partial class LoginWindow
{
    /// <summary>
    /// Resting left edge of a card in design units. Card builds at this X and both SlideIn and
    /// Shake finish on it, so a card built elsewhere would jump here after its first move. With
    /// CardWidth it puts the cards' middle at 40 + 460 / 2 = 270, the number AreaPlace and
    /// TitlePlace rely on.
    /// </summary>
    public const float CardX = 40;
    public const float CardWidth = 460;

    // The window's cards, one shown at a time.
    public UiElement loginArea { get; private set; } = null!;
    public Panel LoginPanel { get; private set; } = null!;
    public Panel SignUpPanel { get; private set; } = null!;
    public Panel registrationSuccessful { get; private set; } = null!;
    public Panel internetPanel { get; private set; } = null!;
    public Panel termsAndServicesPanel { get; private set; } = null!;
    public Panel LoadingPanel { get; private set; } = null!;

    public AddressPanel addressPanel { get; private set; } = null!;
    public readonly InputField userNameEdit = null!;
    public readonly Button saveName = null!;

    /// <summary>The default profile picture given to a record without one.</summary>
    public readonly string profilePicInitial = "avatar:default";

    /// <summary>
    /// Moves still running, at most one for a panel, because SlideIn and Shake drop the panel's
    /// earlier entry before adding theirs. Age counts up from 0 in Update; a shake ignores From and
    /// swings around To.
    /// </summary>
    private readonly List<(UiElement Panel, float From, float To, float Age, bool Shake)> _moves = [];

    /// <summary>
    /// The order of the builders matters: loginArea must exist before the cards are added to it,
    /// BuildOtherWaysIn adds to the LoginPanel that BuildLogIn makes, and BuildSplash finds the
    /// root through loginArea.Parent.
    /// </summary>
    private void BuildScreens()
    {
        var layer = Scene.Add(new UiLayer());
        var root = layer.Root;
        var size = root.Rect.Size;
        root.Add(new UiImage(new Rect(0, 0, size.X, size.Y), (c, r) => LoginArt.Backdrop(c, r, (float)Time.RealTime)).Fill());
        // In a wide window the title stands at the left and the cards at the right.
        root.Add(new UiImage(new Rect(0, 70, size.X, 200), (c, r) => LoginArt.Title(c, new Vector2(r.Center.X, r.Y + 80), 1f, 1f)))
            .Block(canvas => TitlePlace(canvas).Corner, canvas => TitlePlace(canvas).Scale);
        loginArea = root.Add(new UiElement(new Rect(0, 0, size.X, size.Y)));
        loginArea.Arrange = canvas =>
        {
            var (origin, scale) = AreaPlace(canvas);
            // Width and height stay at the design size while Scale does the shrinking, so the
            // centre is what gets placed: the origin plus half of the scaled size.
            loginArea.Rect = Rect.Centered(origin + (size * scale / 2), size.X, size.Y);
            loginArea.Scale = scale;
        };

        BuildLogIn();
        BuildOtherWaysIn();
        BuildSignUp();
        BuildRegistered();
        BuildNoConnection();
        BuildTerms();
        BuildLoading(size);
        BuildSplash(size);
        addressPanel = new AddressPanel(root, Host.Platform.SetClipboard);
        // The other cards are hidden by their own builders, but BuildLogIn leaves this one active.
        // SplashCheck and SkipVideo decide what appears first.
        LoginPanel.SetActive(false);
        loginArea.SetActive(false);
    }

    // The log-in card's form.
    public InputField emailFieldLogin { get; private set; } = null!;
    public InputField passwordFieldLogin { get; private set; } = null!;
    public UiElement wrongInputLogin { get; private set; } = null!;
    public Label wrongInputLoginText { get; private set; } = null!;
    public Button logIn { get; private set; } = null!;

    private void BuildLogIn()
    {
        LoginPanel = Card(loginArea, 330, 660, "Log in");
        emailFieldLogin = Field(LoginPanel, 100, "E-mail", OnEmailLogin);
        passwordFieldLogin = PasswordField(LoginPanel, 180, OnPasswordLogin);
        // The marker is shown and hidden as a whole while its label's text changes: LogIn writes
        // MissingInputText, OnLoginFail the server's text or WrongInputText. Typing in either
        // field hides it.
        wrongInputLogin = LoginPanel.Add(new UiElement(new Rect(30, 250, CardWidth - 60, 30)));
        wrongInputLoginText = wrongInputLogin.Add(new Label(new Rect(0, 0, CardWidth - 60, 30), WrongInputText) { Size = 20, Color = Palette.Danger });
        wrongInputLogin.SetActive(false);
        logIn = ButtonOn(LoginPanel, 290, "LOG IN", ButtonStyle.Primary, LogIn);
        // Submitting the password presses the button instead of calling LogIn directly, so both
        // ways in share one route.
        passwordFieldLogin.onSubmit.AddListener(_ => logIn.Click());
    }

    // Under the form, the ways in without an account, or to make one.
    public Button guestLogin { get; private set; } = null!;
    public Button facebookButton { get; private set; } = null!;
    public Label guestError { get; private set; } = null!;
    public Button signUpPanelOpen { get; private set; } = null!;

    /// <summary>
    /// Needs LoginPanel from BuildLogIn. The rows are placed by hand below the LOG IN button, which
    /// ends at 290 + 68 = 358.
    /// </summary>
    private void BuildOtherWaysIn()
    {
        LoginPanel.Add(new Label(new Rect(30, 372, CardWidth - 60, 30), "or play without an account") { Size = 18, Color = Palette.TextDim });
        guestLogin = ButtonOn(LoginPanel, 410, "PLAY AS GUEST", ButtonStyle.Secondary, GuestLogin);
        facebookButton = ButtonOn(LoginPanel, 490, "CONTINUE WITH SOCIAL", ButtonStyle.Secondary, OnClickFB);
        facebookButton.Color = Rgba.Hex(0x3B5998);
        facebookButton.TextColor = Rgba.White;
        // Separate from wrongInputLogin because it reports the guest route only: GuestLoginFailed
        // shows it and the next GuestLogin hides it.
        guestError = LoginPanel.Add(new Label(new Rect(20, 565, CardWidth - 40, 30), GuestFailedText) { Size = 17, Color = Palette.Danger, WordWrap = true });
        guestError.SetActive(false);
        signUpPanelOpen = LoginPanel.Add(new Button(new Rect(90, 600, CardWidth - 180, 44), "New here? Sign up", ButtonStyle.Secondary) { TextSize = 20 });
        signUpPanelOpen.onClick.AddListener(OpenSignUp);
    }

    public InputField nameFieldSignup { get; private set; } = null!;
    public InputField emailFieldSignup { get; private set; } = null!;
    public InputField passwordFieldSignup { get; private set; } = null!;
    public InputField mobileFieldSignup { get; private set; } = null!;
    public UiElement signUpError { get; private set; } = null!;
    public Label signUpErrorText { get; private set; } = null!;
    public Button SignUp { get; private set; } = null!;
    public Button loginPanelOpen { get; private set; } = null!;

    /// <summary>
    /// Each field's handler stores the typed value and hides signUpError. SignUpClicked later reads
    /// the stored values, not the fields.
    /// </summary>
    private void BuildSignUp()
    {
        SignUpPanel = Card(loginArea, 300, 640, "Create your account");
        nameFieldSignup = Field(SignUpPanel, 95, "Full name", OnFullNameSignUpChange);
        emailFieldSignup = Field(SignUpPanel, 170, "E-mail", OnEmailSignUpChange);
        passwordFieldSignup = PasswordField(SignUpPanel, 245, OnPasswordSignUpChange);
        mobileFieldSignup = Field(SignUpPanel, 320, "Mobile number (optional)", OnPhoneNumberSignUpChange);
        // Fills the gap between the last field, which ends at 320 + 62 = 382, and the button at
        // 460. It is 60 high so that a longer message can wrap.
        signUpError = SignUpPanel.Add(new UiElement(new Rect(20, 392, CardWidth - 40, 60)));
        signUpErrorText = signUpError.Add(new Label(new Rect(0, 0, CardWidth - 40, 60), "") { Size = 19, Color = Palette.Danger, WordWrap = true });
        signUpError.SetActive(false);
        SignUp = ButtonOn(SignUpPanel, 460, "SIGN UP", ButtonStyle.Primary, SignUpClicked);
        loginPanelOpen = SignUpPanel.Add(new Button(new Rect(90, 560, CardWidth - 180, 44), "Have an account? Log in", ButtonStyle.Secondary) { TextSize = 20 });
        loginPanelOpen.onClick.AddListener(OpenLogIn);
        SignUpPanel.SetActive(false);
    }

    /// <summary>
    /// Has no button of its own: RegistrationSuccessful shows it, and OpenLogIn hides it.
    /// </summary>
    private void BuildRegistered()
    {
        registrationSuccessful = Card(loginArea, 400, 300, "You're in!");
        registrationSuccessful.Add(new Label(new Rect(30, 100, CardWidth - 60, 90), "Registration successful. Your account is ready, logging you in...") { Size = 22, Color = Palette.Text, WordWrap = true });
        registrationSuccessful.SetActive(false);
    }

    public Button retrybutton { get; private set; } = null!;

    /// <summary>
    /// CheckInternet shows this card when the services cannot be reached, and hides it once they
    /// can.
    /// </summary>
    private void BuildNoConnection()
    {
        internetPanel = Card(loginArea, 380, 380, "No connection");
        internetPanel.Add(new UiImage(new Rect((CardWidth / 2) - 40, 90, 80, 80), (c, r) => WifiMark(c, r)));
        internetPanel.Add(new Label(new Rect(30, 180, CardWidth - 60, 70), "The game services are not answering. Check your connection and try again.") { Size = 20, Color = Palette.TextDim, WordWrap = true });
        retrybutton = ButtonOn(internetPanel, 280, "RETRY", ButtonStyle.Primary, RetryButton);
        internetPanel.SetActive(false);
    }

    // Where the cards' design space lands on the canvas (its corner) and at what scale: as
    // designed in a tall window, centred at the right in a wide one, smaller only if it must be.
    // The title's width at full size, with a little room on each side.
    private const float TitleWidth = 420;

    /// <summary>
    /// Where the title stands in a wide window: at the left, centred on three tenths of the width;
    /// where that would run under the cards (a narrow window), in the room left of them, smaller if it must.
    /// </summary>
    private static (Vector2 Corner, float Scale) TitlePlace(Vector2 canvas)
    {
        var (origin, scale) = AreaPlace(canvas);
        var cardsLeft = origin.X + (CardX * scale);
        var centre = canvas.X * 0.3f;
        var k = 1f;
        // Tests whether the title's right half would run under the cards. A 1280 by 724 canvas
        // gives cardsLeft 666 and centre 384; 384 + 210 = 594 fits. An 800 by 724 canvas gives
        // cardsLeft 330 and centre 240; 450 does not fit, so the centre becomes 165 and k = (330 -
        // 24) / 420, about 0.73.
        if (centre + (TitleWidth / 2) > cardsLeft)
        {
            centre = cardsLeft / 2;
            k = MathF.Min(1f, (cardsLeft - 24) / TitleWidth);
        }
        // The title is drawn around design point (270, 150): the middle of the width, and 70 + 80
        // down. Taking that point times k from the target gives the corner that puts it at the
        // chosen centre, halfway down the canvas.
        return (new Vector2(centre - (270 * k), (canvas.Y / 2) - (150 * k)), k);
    }

    /// <summary>
    /// Shared by loginArea, the title and the loading cover, so that they agree on where the design
    /// space lies. A design point p lands at Origin + p * Scale.
    /// </summary>
    private static (Vector2 Origin, float Scale) AreaPlace(Vector2 canvas)
    {
        if (!Stage.IsLandscape(canvas))
        {
            return (Stage.PortraitOrigin(canvas), 1f);
        }
        // A wide canvas shows a band about 700 design units high, so the scale drops below 1 only
        // when the height is under 724. A height of 374 gives 350 / 700 = 0.5.
        var scale = MathF.Min(1f, (canvas.Y - 24) / 700f);
        var centre = new Vector2(canvas.X * 0.7f, canvas.Y / 2);
        // Design point (270, 640) is made to land on the centre. At 1280 by 724 the centre is
        // (896, 362) and the scale 1, so the origin is (626, -278); the negative Y moves the empty
        // top of the design off the canvas.
        return (centre - (new Vector2(270, 640) * scale), scale);
    }

    public Toggle acceptToggle { get; private set; } = null!;
    public Button AcceptButton { get; private set; } = null!;

    private void BuildTerms()
    {
        termsAndServicesPanel = Card(loginArea, 300, 540, "Terms and Privacy");
        termsAndServicesPanel.Add(new Label(new Rect(30, 96, CardWidth - 60, 150),
            "Before you play, please read our Terms and Conditions and our Privacy Policy. They explain how the game works, what we keep about your account and how we look after it.")
        { Size = 21, Color = Palette.Text, WordWrap = true, Align = TextAlign.Left, VerticalAlign = VerticalAlign.Top });
        var terms = termsAndServicesPanel.Add(new Button(new Rect(30, 262, 195, 48), "Terms", ButtonStyle.Secondary) { TextSize = 20 });
        terms.onClick.AddListener(OpenTermsAndCondition);
        var privacy = termsAndServicesPanel.Add(new Button(new Rect(CardWidth - 225, 262, 195, 48), "Privacy", ButtonStyle.Secondary) { TextSize = 20 });
        privacy.onClick.AddListener(OpenPrivacy);
        acceptToggle = termsAndServicesPanel.Add(new Toggle(new Rect(30, 345, CardWidth - 60, 50), false, "I accept the Terms and Privacy") { TextSize = 19, TextColor = Palette.Text });
        // The handler writes to AcceptButton, which is created just below, so the toggle must not
        // change before this builder has finished.
        acceptToggle.onValueChanged.AddListener(ToggleValueChanged);
        AcceptButton = ButtonOn(termsAndServicesPanel, 430, "ACCEPT", ButtonStyle.Primary, OnAcceptServices);
        // Matches the toggle's starting value of false. From here on ToggleValueChanged keeps the
        // two equal, so accepting needs the box ticked.
        AcceptButton.interactable = false;
        termsAndServicesPanel.SetActive(false);
    }

    /// <summary>
    /// Built after the cards so that it lies over them, and OpenLoadingScreen makes it the last
    /// sibling again each time it is shown.
    /// </summary>
    private void BuildLoading(Vector2 size)
    {
        // Opaque: the stadium again, so no card behind shows through while the record loads.
        LoadingPanel = loginArea.Add(new Panel(new Rect(0, 0, size.X, size.Y)) { Color = Palette.SkyTop, Radius = 0 });
        // It covers the whole canvas, whatever the cards' place: its rect in their space.
        var image = new UiImage(new Rect(0, 0, size.X, size.Y), (c, r) =>
        {
            LoginArt.Backdrop(c, r, (float)Time.RealTime);
            c.FillRect(r, Palette.SkyTop.WithAlpha(0.35f));
            // Heights of the design, squeezed into a shorter (wide) canvas.
            var k = MathF.Min(1f, r.Height / 1110f);
            // Each height is multiplied by k, which is 1 from 1110 up. On a canvas 888 high k is
            // 0.8, so the title sits at 120, the spinner at 624 and the text's card around 694.
            LoginArt.Title(c, new Vector2(r.Center.X, r.Y + (150 * k)), 1f, 1f);
            // The stumps shrink with k only down to 0.7, reached at a height of 777, so they stay
            // readable on a low canvas.
            LoginArt.Stumps(c, new Vector2(r.Center.X, r.Y + (640 * k)), 1.3f * MathF.Max(k, 0.7f), 0f);
            LoginArt.Spinner(c, new Vector2(r.Center.X, r.Y + (780 * k)), 34, (float)Time.RealTime);
            var card = Rect.Centered(new Vector2(r.Center.X, r.Y + (868 * k)), 340, 60);
            c.FillRoundedRect(card, 30, Palette.Panel);
            c.Text("Loading your record...", new Vector2(r.Center.X, card.Y + 16), 26, Palette.Text, TextAlign.Center);
        });
        LoadingPanel.Add(image);
        LoadingPanel.Arrange = canvas =>
        {
            var (origin, scale) = AreaPlace(canvas);
            // Undoes loginArea's placement, because this panel is its child: a canvas point c is
            // (c - origin) / scale in design units. On 1000 by 374 the scale is 0.5 and the origin
            // (565, -133), so the rect starts at (-1130, 266) and measures 2000 by 748, which
            // lands exactly on the canvas.
            LoadingPanel.Rect = new Rect(-origin.X / scale, -origin.Y / scale, canvas.X / scale, canvas.Y / scale);
            image.Rect = new Rect(0, 0, LoadingPanel.Rect.Width, LoadingPanel.Rect.Height);
        };
        LoadingPanel.SetActive(false);
    }

    public readonly SplashClip spalshVideoPlayer = new();
    public UiImage rawImageSplashVideo { get; private set; } = null!;
    public Button skipButton { get; private set; } = null!;

    private void BuildSplash(Vector2 size)
    {
        // The splash hangs on the root, beside loginArea, because SplashCheck turns loginArea off
        // while the clip plays and a child would vanish with it.
        var root = loginArea.Parent!;
        rawImageSplashVideo = root.Add(new UiImage(new Rect(0, 0, size.X, size.Y), (c, r) => spalshVideoPlayer.Draw(c, r)) { raycastTarget = true }.Fill());
        skipButton = rawImageSplashVideo.Add(new Button(new Rect(size.X - 150, size.Y - 90, 120, 52), "SKIP", ButtonStyle.Secondary) { TextSize = 22 });
        // Follows the canvas's lower right corner, leaving 150 - 120 = 30 at the side and 90 - 52
        // = 38 below. Being a child of the splash image, the button disappears with it.
        skipButton.At(canvas => new Rect(canvas.X - 150, canvas.Y - 90, 120, 52));
        skipButton.onClick.AddListener(SkipVideo);
        rawImageSplashVideo.EscapeAction = SkipVideo;
        rawImageSplashVideo.SetActive(false);
    }

    /// <summary>
    /// Common frame for the cards: a title, and a gold line that ends at 80, so content has to
    /// start below that. Child positions are relative to the card. The card is returned active, so
    /// a builder that wants it hidden must do that itself.
    /// </summary>
    private Panel Card(UiElement parent, float y, float height, string title)
    {
        var card = parent.Add(new Panel(new Rect(CardX, y, CardWidth, height)) { Color = Palette.PanelLight, BorderColor = Palette.PanelStroke, Radius = 30, Shadow = true });
        card.Add(new Label(new Rect(0, 22, CardWidth, 50), title) { Size = 36, Color = Palette.Gold, ShadowColor = Rgba.Black.WithAlpha(0.4f) });
        card.Add(new UiImage(new Rect((CardWidth / 2) - 60, 76, 120, 4), (c, r) => c.FillRoundedRect(r, 2, Palette.Gold.WithAlpha(0.6f))));
        return card;
    }

    /// <summary>
    /// Adds a text field as wide as the card less 30 at each side. The callback gets the full new
    /// text on a change, which is how the window's properties follow what is typed.
    /// </summary>
    private static InputField Field(UiElement card, float y, string placeholder, Action<string> changed)
    {
        var field = card.Add(new InputField(new Rect(30, y, CardWidth - 60, 62), placeholder) { TextSize = 24, MaxLength = 100 });
        field.onValueChanged.AddListener(v => changed(v));
        return field;
    }

    private static InputField PasswordField(UiElement card, float y, Action<string> changed)
    {
        var field = Field(card, y, "Password", changed);
        field.IsPassword = true;
        return field;
    }

    /// <summary>
    /// Adds a full-width button 68 high; callers choose y so that the next row clears y + 68.
    /// </summary>
    private static Button ButtonOn(UiElement card, float y, string text, ButtonStyle style, Action click)
    {
        var button = card.Add(new Button(new Rect(30, y, CardWidth - 60, 68), text, style) { TextSize = 28 });
        button.onClick.AddListener(click);
        return button;
    }

    private static void WifiMark(ICanvas c, Rect r)
    {
        var o = new Vector2(r.Center.X, r.Bottom - 10);
        // Draws three quarter-turn bands from the outside in, each 8 thick: radii 52 to 60, 32 to
        // 40 and 12 to 20. The outermost takes the danger colour.
        for (var i = 3; i >= 1; i--)
        {
            c.FillRing(o, (i * 20) - 8, i * 20, -45, 45, (i == 3 ? Palette.Danger : Palette.TextDim).WithAlpha(0.9f));
        }
        c.FillCircle(o, 7, Palette.TextDim);
    }

    /// <summary>Slides a panel in from the right edge.</summary>
    private void SlideIn(UiElement panel)
    {
        panel.SetActive(true);
        _moves.RemoveAll(m => m.Panel == panel);
        _moves.Add((panel, 560, CardX, 0, false));
        // The panel is put at the start now, so that it is not drawn at its resting place before
        // the next Update.
        panel.Position = panel.Position with { X = 560 };
    }

    /// <summary>
    /// Replaces a slide still running on the same panel. OnLoginFail calls SlideIn and then this,
    /// so there the panel shakes at its resting place and the slide is dropped.
    /// </summary>
    private void Shake(UiElement panel)
    {
        _moves.RemoveAll(m => m.Panel == panel);
        _moves.Add((panel, CardX, CardX, 0, true));
    }

    protected override void Update()
    {
        // Runs backwards because finished entries are removed inside the loop; going forwards
        // would skip the entry after a removed one.
        for (var i = _moves.Count - 1; i >= 0; i--)
        {
            var (panel, from, to, age, shake) = _moves[i];
            age += Time.UnscaledDeltaTime;
            var duration = shake ? 0.45f : 0.35f;
            var k = Math.Clamp(age / duration, 0f, 1f);
            // A shake makes four full swings of up to 18 units that fade to nothing. A slide
            // starts fast and eases out by a cubic curve: halfway through, 1 - 0.5 * 0.5 * 0.5 =
            // 0.875 of the way is done, so from 560 to 40 the panel is already at 105.
            var x = shake ? to + (MathF.Sin(k * MathF.PI * 8) * 18 * (1 - k)) : from + ((to - from) * (1 - ((1 - k) * (1 - k) * (1 - k))));
            panel.Position = panel.Position with { X = x };
            if (k >= 1)
            {
                // Ends exactly on the target, free of rounding left over from the curve.
                panel.Position = panel.Position with { X = to };
                _moves.RemoveAt(i);
            }
            else
            {
                _moves[i] = (panel, from, to, age, shake);
            }
        }
    }
}
