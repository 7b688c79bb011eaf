// These tests drive the game frame by frame on the test thread, as the window does; waiting on a web answer there is the point.
#pragma warning disable xUnit1031
using System.Text;
using Stumpora.Engine.Storage;
using Stumpora.Game.Account;
using Stumpora.Game.Menu;
using Stumpora.Protocol.Wallet;

namespace Stumpora.Tests.Account;

/// <summary>
/// Each test works in a harness of its own. Stopping a game and starting another on the same
/// harness stands for a restart: stored settings and back-end accounts carry over, so the second
/// game shows what was really saved.
/// </summary>
public class LoginFlowTests
{
    /// <summary>
    /// Long and unusual enough that the byte search through the stored files will not hit it by
    /// chance.
    /// </summary>
    private const string Password = "Wicket-Keeper-77!";

    [Fact]
    public void A_newcomer_registers_is_saved_to_the_back_end_and_is_logged_in_again_on_the_next_start()
    {
        using var h = new LoginHarness();
        var game = h.StartGame();
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.termsAndServicesPanel.activeInHierarchy);
        // Accept stays disabled until the toggle is on, so the toggle has to be set before the
        // click.
        Assert.False(window.AcceptButton.interactable);
        window.acceptToggle.isOn = true;
        window.AcceptButton.Click();
        Assert.True(window.LoginPanel.activeInHierarchy);

        window.signUpPanelOpen.Click();
        window.nameFieldSignup.Text = "Asha Rao";
        window.emailFieldSignup.Text = "asha@example.com";
        window.passwordFieldSignup.Text = Password;
        window.SignUp.Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);

        var record = LoginHarness.Record(game);
        // A new record starts with 200 coins; the 300 expected further down is this plus the 100
        // added below.
        Assert.Equal(("Asha Rao", 200, 5, 5), (record.player_Name, record.player_TotalCoins, record.playerLife, record.plusOne));
        var settings = game.GetService<StoredSettings>();
        Assert.Equal(1, settings.GetInt(StoredKeys.Terms));
        // The fallback equals the expected value, so this holds both when the key is missing and
        // when it stores "none" explicitly: a sign-up by e-mail leaves no custom id.
        Assert.Equal(StoredKeys.CustomIDNone, settings.GetString(StoredKeys.CustomID, StoredKeys.CustomIDNone));
        record.Wallet.Change(WalletReason.LuckyRoll, new WalletChange(Coins: 100), "1");
        // True sends the record to the back end as well; the guest test passes false to write the
        // device copy only.
        game.CurrentScene!.Find<DataManager>()!.SavePlayerData(true);
        // Reads through a second client, so the check sees what the back end holds and not the
        // game's own memory.
        var check = h.NewClient();
        Assert.True(check.LoginWithEmailAsync("asha@example.com", Password).GetAwaiter().GetResult().Success);
        // The save finishes over later frames, so the game is pumped until the back end returns
        // 300 coins. Stopping it earlier could cut the save off. A failed or empty read only means
        // another try.
        LoginHarness.Pump(game, () =>
            check.GetPlayerDataAsync().GetAwaiter().GetResult().Value?.GetValueOrDefault(MyConstants.KEY_PLAYER_DATA) is { } saved
            && DataManager.Parse(saved) is { player_TotalCoins_Save: 300, dataVersion: 2 });
        h.Stop(game);

        var again = h.StartGame();
        var second = again.CurrentScene!.Find<LoginWindow>()!;
        // Nothing is typed or clicked after the restart, so reaching the menu shows that the
        // stored login was used.
        LoginHarness.Pump(again, () => again.CurrentScene!.Name == MainMenuManager.SceneName);
        Assert.False(second.termsAndServicesPanel.active);
        Assert.Equal(("Asha Rao", 300), (LoginHarness.Record(again).player_Name, LoginHarness.Record(again).player_TotalCoins));
        h.Stop(again);

        // The password kept for automatic login is nowhere under the home in the clear.
        var forms = new[] { Encoding.UTF8.GetBytes(Password), Encoding.Unicode.GetBytes(Password), Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(Password))) };
        // Looks for the password as UTF-8, as UTF-16 and as Base64 of the UTF-8 bytes, in every
        // file at any depth.
        foreach (var file in Directory.EnumerateFiles(h.Home, "*", SearchOption.AllDirectories))
        {
            byte[] bytes;
            // The wide sharing flags let the test read files that something else still holds open
            // for writing.
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            using (var copy = new MemoryStream())
            {
                stream.CopyTo(copy);
                bytes = copy.ToArray();
            }
            foreach (var form in forms)
            {
                Assert.True(bytes.AsSpan().IndexOf(form) < 0, $"The password is readable in {file}.");
            }
        }
    }

    [Fact]
    public void A_guest_comes_back_to_the_same_record_and_the_back_end_copy_wins_over_the_device_copy()
    {
        using var h = new LoginHarness();
        // Terms stored as accepted beforehand, so the login panel comes up without the terms step.
        var game = h.StartGame(s => s.SetInt(StoredKeys.Terms, 1));
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        // The panel can be active while the splash still covers it, so both conditions are needed
        // before the click.
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        window.guestLogin.Click();
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
        var constants = game.GetService<MyConstants>();
        var account = constants.MY_PLAY_FAB_ID;
        Assert.True(constants.IS_LOGGED_IN);
        var settings = game.GetService<StoredSettings>();
        var customId = settings.GetString(StoredKeys.CustomID);
        // Digits, a hyphen, then 32 hex characters; the part after the hyphen is the random one.
        Assert.Matches("^[0-9]+-[0-9a-f]{32}$", customId);
        Assert.Equal(1, settings.GetInt(StoredKeys.GuestLogin));
        var record = LoginHarness.Record(game);
        // The name takes the first four characters after the hyphen: an id ending in "-0a1b" and
        // more gives Guest0a1b.
        Assert.Equal(("Guest" + customId.Split('-')[1][..4], 200), (record.player_Name, record.player_TotalCoins));

        var data = game.CurrentScene!.Find<DataManager>()!;
        // A guest made before names came from the random part keeps the name its record holds.
        var storedName = "Guest" + customId[..4];
        // Renamed to the older form, built from the leading digits, so the restart shows whether
        // the stored name is kept or made anew from the id.
        record.Rename(storedName);
        // 200 coins to start with plus 750 makes the 950 expected from the back end.
        record.Wallet.Change(WalletReason.LuckyRoll, new WalletChange(Coins: 750), "4");
        data.SavePlayerData(true);
        var check = h.NewClient();
        Assert.True(check.LoginWithCustomIdAsync(customId, false).GetAwaiter().GetResult().Success);
        LoginHarness.Pump(game, () =>
            check.GetPlayerDataAsync().GetAwaiter().GetResult().Value?.GetValueOrDefault(MyConstants.KEY_PLAYER_DATA) is { } saved
            && DataManager.Parse(saved) is { player_TotalCoins_Save: 950 });
        // A newer device copy (also version 2) loses to the back-end's.
        record.Wallet.Restore(record.Wallet.Balances with { Coins = 5 });
        // Only the device copy gets the 5 coins, so the two copies now differ, and the 950 after
        // the restart can only come from the back end.
        data.SavePlayerData(false);
        h.Stop(game);

        var again = h.StartGame();
        LoginHarness.Pump(again, () => again.CurrentScene!.Name == MainMenuManager.SceneName);
        // The same account id shows that the guest was signed in again and not given a new
        // account.
        Assert.Equal(account, again.GetService<MyConstants>().MY_PLAY_FAB_ID);
        Assert.Equal((storedName, 950), (LoginHarness.Record(again).player_Name, LoginHarness.Record(again).player_TotalCoins));

        // Logout deletes every stored key and shows the login screen without the splash.
        again.CurrentScene!.Find<DataManager>()!.LogOut();
        // The change of scene shows only after a frame has run, so one is needed before the
        // checks.
        again.RunFrame();
        var afterLogout = again.GetService<StoredSettings>();
        // Accepted terms and the guest id go too, so nothing is left for an automatic login.
        Assert.Empty(afterLogout.Keys);
        Assert.Equal(LoginScene.Name, again.CurrentScene!.Name);
        Assert.False(again.CurrentScene.Find<LoginWindow>()!.SplashShown);
    }

    [Fact]
    public void With_the_back_end_unreachable_the_device_copy_is_applied_and_the_next_scene_opens()
    {
        using var h = new LoginHarness();
        var offline = new PlayerData();
        offline.Rename("Offline");
        offline.Wallet.Restore(offline.Wallet.Balances with { Coins = 77 });
        // Written with the game's own serializer, so the device copy has the form that loading
        // expects.
        var stored = DataManager.Serialize(offline);
        var game = h.StartGame(s => s.SetString(StoredKeys.PlayerData, stored), new Uri("http://127.0.0.1:9/"));
        // Loads directly, without a login first. The request to the unreachable address fails, and
        // the 77 coins can then only come from the stored copy.
        game.CurrentScene!.Find<DataManager>()!.LoadPlayerData(true);
        LoginHarness.Pump(game, () => game.CurrentScene!.Name == MainMenuManager.SceneName);
        Assert.Equal(("Offline", 77), (LoginHarness.Record(game).player_Name, LoginHarness.Record(game).player_TotalCoins));
    }

    [Fact]
    public void A_wrong_password_shows_the_marker_and_gives_the_button_back()
    {
        using var h = new LoginHarness();
        var game = h.StartGame(s => s.SetInt(StoredKeys.Terms, 1));
        var window = game.CurrentScene!.Find<LoginWindow>()!;
        LoginHarness.Pump(game, () => window.LoginPanel.activeInHierarchy && !window.rawImageSplashVideo.active);
        // The harness is new and nobody has registered, so no account has this address.
        window.emailFieldLogin.Text = "nobody@example.com";
        window.passwordFieldLogin.Text = "not-it";
        window.logIn.Click();
        // No frame has run since the click, so the button is disabled by the click itself, which
        // blocks a second login while the first is open.
        Assert.False(window.logIn.interactable);
        LoginHarness.Pump(game, () => window.wrongInputLogin.active);
        Assert.True(window.logIn.interactable);
        // The address of a failed login must not be stored.
        Assert.Equal("", game.GetService<StoredSettings>().GetString(StoredKeys.Email));
    }

    [Fact]
    public void The_device_id_login_makes_one_id_per_install_and_signs_in_to_the_same_account_again()
    {
        using var h = new LoginHarness();
        var game = h.StartGame();
        var login = game.CurrentScene!.Find<ServerLogin>()!;
        login.LoginWithDeviceID();
        // The log text is the signal that the login went through; if that message is reworded,
        // this wait never ends well.
        LoginHarness.Pump(game, () => game.Log.Contains("Congratulations, OnLoginMobileSuccess"));
        var deviceId = game.GetService<StoredSettings>().GetString(StoredKeys.DeviceId);
        // The id is made on first use and stored, in the form of 32 hex characters.
        Assert.Matches("^[0-9a-f]{32}$", deviceId);
        h.Stop(game);

        // The next start keeps the id; the account made the first time is there without creating one.
        var again = h.StartGame();
        again.CurrentScene!.Find<ServerLogin>()!.LoginWithDeviceID();
        LoginHarness.Pump(again, () => again.Log.Contains("Congratulations, OnLoginMobileSuccess"));
        Assert.Equal(deviceId, again.GetService<StoredSettings>().GetString(StoredKeys.DeviceId));
        // With account creation off, success means that the account for this id already exists on
        // the back end.
        var check = h.NewClient().LoginWithDeviceIdAsync(deviceId, createAccount: false).GetAwaiter().GetResult();
        Assert.True(check is { Success: true, Value.NewlyCreated: false }, check.ErrorReport);
    }
}
