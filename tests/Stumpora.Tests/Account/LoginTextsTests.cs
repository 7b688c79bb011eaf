/*
 * Runs the login scene headlessly against a loopback back-end and checks the wording and panels a
 * player meets. Each scene test builds its own harness, starts a game, finds the LoginWindow and
 * pumps frames until the panel it needs is active. Presetting the terms setting to 1 leads to the
 * login panel; without it the test waits for the terms panel instead. The field-name cases call a
 * static helper and need no game.
 */
using Stumpora.Engine.Headless;
using Stumpora.Engine.Platform;
using Stumpora.Engine.UI;
using Stumpora.Game.Account;

namespace Stumpora.Tests.Account;

/// <summary>What the login screen says to a player who has just arrived, mistyped, or has no browser.</summary>
public sealed class LoginTextsTests
{
    [Fact]
    public void A_new_player_is_not_welcomed_back_and_log_in_with_empty_fields_asks_for_them()
    {
        using var h = new LoginHarness();
        var game = h.StartGame(s => s.SetInt(StoredKeys.Terms, 1));
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        // Walk does not filter by visibility, and the match is on a substring in any case, so even
        // "feedback" in a label would fail here.
        Assert.DoesNotContain(Walk(window.LoginPanel).OfType<Label>(), l => l.Text.Contains("back", StringComparison.OrdinalIgnoreCase));

        window.logIn.Click();
        Assert.True(window.wrongInputLogin.active);
        Assert.Equal(LoginWindow.MissingInputText, window.wrongInputLoginText.Text);
        // No frame has run since the click, so the notice must come from the click itself; a
        // button still enabled shows that no request is pending.
        Assert.True(window.logIn.interactable, "an empty login was sent");

        window.emailFieldLogin.Text = "nobody@example.com";
        window.passwordFieldLogin.Text = "not-it";
        window.logIn.Click();
        // Pump tests its condition before running a frame, so this click must hide the earlier
        // notice or the old text would be read below.
        LoginHarness.Pump(game, () => window.wrongInputLogin.active);
        Assert.Equal(LoginWindow.WrongInputText, window.wrongInputLoginText.Text);
    }

    [Fact]
    public void A_sign_up_error_reads_as_one_sentence()
    {
        using var h = new LoginHarness();
        var game = h.StartGame(s => s.SetInt(StoredKeys.Terms, 1));
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        window.signUpPanelOpen.Click();
        window.nameFieldSignup.Text = "Short Pass";
        window.emailFieldSignup.Text = "short@example.com";
        window.passwordFieldSignup.Text = "abc";
        window.SignUp.Click();
        LoginHarness.Pump(game, () => window.signUpError.active);
        // Matching from the start rejects a leftover "Password: " prefix.
        Assert.StartsWith("Password must be", window.signUpErrorText.Text);
    }

    /// <summary>
    /// A colon alone does not mark a field name: "Note to self: keep it" stays whole. When a name
    /// is removed, the rest gains a capital, and "Email: " is kept because nothing would remain.
    /// </summary>
    [Theory]
    [InlineData("Password: Password must be between 6 and 100 characters.", "Password must be between 6 and 100 characters.")]
    [InlineData("LoginName: this name is already in use.", "This name is already in use.")]
    [InlineData("Try again later", "Try again later")]
    [InlineData("Note to self: keep it", "Note to self: keep it")]
    [InlineData("Email: ", "Email: ")]
    public void A_detail_line_loses_its_field_name(string detail, string shown) =>
        Assert.Equal(shown, LoginWindow.WithoutFieldName(detail));

    [Fact]
    public void Terms_and_privacy_without_a_browser_show_their_address_to_copy()
    {
        using var h = new LoginHarness();
        var game = h.StartGame();
        var platform = (HeadlessPlatform)game.Platform;
        platform.UrlHandler = false;
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.termsAndServicesPanel.activeInHierarchy);
        var panel = window.addressPanel;

        foreach (var (button, path) in new[] { ("Terms", "/terms.php"), ("Privacy", "/privacy-policy.php") })
        {
            Click(game, Walk(window.termsAndServicesPanel).OfType<Button>().First(b => b.Text == button));
            Assert.True(panel.IsShown, $"{button} did nothing visible");
            Assert.EndsWith(path, panel.Address.Text);
            Click(game, panel.Copy);
            Assert.Equal(panel.Address.Text, platform.Clipboard);
            Assert.Equal(AddressPanel.CopiedText, panel.Copy.Text);
            platform.ScriptedInput.Press(Key.Escape);
            game.RunFrame();
            Assert.False(panel.IsShown);
            // Escape may close only the address panel, since the next pass clicks its button in
            // this one.
            Assert.True(window.termsAndServicesPanel.activeInHierarchy);
        }
    }

    /// <summary>
    /// Goes through scripted pointer input at the element's centre, then runs one frame so that
    /// callers can assert at once.
    /// </summary>
    private static void Click(Engine.Scenes.GameHost game, UiElement element)
    {
        ((HeadlessPlatform)game.Platform).ScriptedInput.Click(element.WorldRect.Center);
        game.RunFrame();
    }

    /// <summary>
    /// Yields the element before its descendants, depth first.
    /// </summary>
    private static IEnumerable<UiElement> Walk(UiElement e) => e.Children.SelectMany(Walk).Prepend(e);
}
