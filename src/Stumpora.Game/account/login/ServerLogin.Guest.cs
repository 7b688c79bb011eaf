using Stumpora.Game.Platform.Backend;

namespace Stumpora.Game.Account;

public sealed partial class ServerLogin
{
    /// <summary>Guest sign-in with the stored custom id, making one when none is stored.</summary>
    public void LoginWithCustomIDRequest()
    {
        var stored = _settings.GetString(StoredKeys.CustomID, StoredKeys.CustomIDNone);
        if (stored == StoredKeys.CustomIDNone)
        {
            stored = GuestId.Create(Host.Clock);
            _settings.SetString(StoredKeys.CustomID, stored);
            _settings.Save();
        }
        CustomID = stored;
        Server.Send(b => b.LoginWithCustomIdAsync(stored, createAccount: true), BackendResult<BackendLogin>.Fail, result =>
        {
            if (result is not { Success: true, Value: { } login })
            {
                Log.Info("Something went wrong with your first API call.  :(");
                loginWindowManager?.GuestLoginFailed();
                return;
            }
            Log.Info("Congratulations, you made your first successful API call!");
            _constants.MY_PLAY_FAB_ID = login.AccountId;
            _constants.IS_LOGGED_IN = true;
            loginWindowManager?.SetGuestName(GuestId.GuestName(stored));
            _settings.SetInt(StoredKeys.GuestLogin, 1);
            _settings.Save();
            // The server knows whether it made the account: only a new one is set up, so a
            // returning guest's saved record is never overwritten.
            if (login.NewlyCreated)
            {
                loginWindowManager?.GuestLoginFirstTime();
            }
            else
            {
                loginWindowManager?.GuestLoginSuccess();
            }
        });
    }

    /// <summary>Sign-in with the install's device id; only logged.</summary>
    public void LoginWithDeviceID()
    {
        var deviceId = _settings.GetString(StoredKeys.DeviceId);
        if (deviceId.Length == 0)
        {
            deviceId = Guid.NewGuid().ToString("N");
            _settings.SetString(StoredKeys.DeviceId, deviceId);
            _settings.Save();
        }
        Server.Send(b => b.LoginWithDeviceIdAsync(deviceId, createAccount: true), BackendResult<BackendLogin>.Fail, result =>
            Log.Info(result.Success ? "Congratulations, OnLoginMobileSuccess" : result.ErrorReport));
    }
}
