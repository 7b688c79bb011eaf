/*
 * Exercises the settings store against real files in a temporary home. Most tests write through
 * the setters, then open a second store on the same folder, so the value checked has gone through
 * the disk. xUnit builds a new instance of the class for each test, which gives each one its own
 * home, log and clock, and Dispose removes the folder. Within a test, stores made by Open share
 * that log and clock, so warnings gather in one place and the names of files kept aside can be
 * predicted. Other tests damage the file, the key or the folder between two opens, or use a store
 * held in memory.
 */
using System.Text;
using Stumpora.Engine.Storage;
using Stumpora.Engine.Timing;

namespace Stumpora.Engine.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// Keys stored encrypted. "Email" is left out, so the tests can compare a protected value with
    /// a readable one.
    /// </summary>
    private static readonly string[] Secrets = ["Password", "CustomID"];
    private readonly TempHome _home = new();
    private readonly Log _log = new();

    public void Dispose() => _home.Dispose();

    // The time a damaged file is kept aside under.
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));

    /// <summary>
    /// Each call builds a new store from what is on disk at that moment, so a chained
    /// Open().GetInt(...) checks the file and not the memory of an earlier store.
    /// </summary>
    private StoredSettings Open() => StoredSettings.Open(_home.Paths, _log, Secrets, _clock);

    private string SettingsPath => _home.Paths.ConfigFile(StoredSettings.FileName);

    [Fact]
    public void Every_type_survives_a_reopen_without_an_explicit_save()
    {
        // No Save is called, so each setter must reach the disk itself. The values probe the
        // edges: int.MaxValue would be rounded if it passed through a float, and NaN and infinity
        // have no JSON number form. The quotes and the line break need escaping.
        var s = Open();
        s.SetInt("MatchNo", -7);
        s.SetInt("Big", int.MaxValue);
        s.SetFloat("winaverage", 0.1f);
        s.SetFloat("Odd", float.NaN);
        s.SetFloat("Huge", float.NegativeInfinity);
        s.SetString("Email", "ana@example.com");
        s.SetString("Unicode", "Zoë \"quoted\" \n line");
        s.SetString("Password", "hunter2");

        var again = Open();
        Assert.Equal(-7, again.GetInt("MatchNo"));
        Assert.Equal(int.MaxValue, again.GetInt("Big"));
        Assert.Equal(0.1f, again.GetFloat("winaverage"));
        Assert.True(float.IsNaN(again.GetFloat("Odd")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("Huge"));
        Assert.Equal("ana@example.com", again.GetString("Email"));
        Assert.Equal("Zoë \"quoted\" \n line", again.GetString("Unicode"));
        Assert.Equal("hunter2", again.GetString("Password"));
        // An empty log also shows that the password was decrypted on reopening without a warning.
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void The_change_count_moves_with_every_change_and_only_then()
    {
        var s = StoredSettings.InMemory();
        var seen = s.Changes;
        s.SetInt("tutorial", 1);
        // Arguments are evaluated left to right: the old count is passed first, then the
        // assignment stores the new one in seen. In the other order the count would be compared
        // with itself.
        Assert.NotEqual(seen, seen = s.Changes);
        // Writing the value already held, and reading it, must both leave the count alone.
        s.SetInt("tutorial", 1);
        _ = s.GetInt("tutorial");
        Assert.Equal(seen, s.Changes);
        // The int 1 and the string "1" are different values, so a change of type alone moves the
        // count.
        s.SetString("tutorial", "1");
        Assert.NotEqual(seen, seen = s.Changes);
        s.DeleteKey("missing");
        Assert.Equal(seen, s.Changes);
        s.DeleteKey("tutorial");
        Assert.NotEqual(seen, seen = s.Changes);
        // The store is empty by now, so a key is added to give DeleteAll something to remove.
        s.SetInt("a", 2);
        seen = s.Changes;
        s.DeleteAll();
        Assert.NotEqual(seen, s.Changes);
    }

    [Fact]
    public void Missing_keys_and_wrong_types_read_as_the_default()
    {
        var s = Open();
        s.SetInt("Coins", 5);
        s.SetFloat("Ratio", 2.5f);
        s.SetString("Name", "x");

        Assert.Equal(1000, s.GetInt("Missing", 1000));
        Assert.Equal("CustomID", s.GetString("CustomID", "CustomID"));
        // Numbers are not converted between types. Coins holds the int 5 but reads as 0 through
        // GetFloat, and Ratio holds 2.5 but gives the caller's default 9 through GetInt.
        Assert.Equal(0f, s.GetFloat("Coins"));
        Assert.Equal(9, s.GetInt("Ratio", 9));
        Assert.Equal("d", s.GetString("Coins", "d"));
        Assert.Equal(0, s.GetInt("Name"));
        Assert.True(s.HasKey("Coins"));
        Assert.False(s.HasKey("Missing"));
    }

    [Fact]
    public void A_stored_int_stays_an_int_in_the_file()
    {
        var s = Open();
        s.SetInt("Coins", 3);
        // The later write replaces the whole entry, type included. A 3 in the file could be either
        // type, so the tag beside it decides which getter finds it.
        s.SetFloat("Coins", 3f);
        Assert.Equal(0, Open().GetInt("Coins"));
        Assert.Equal(3f, Open().GetFloat("Coins"));
        Assert.Contains("\"float\": 3", File.ReadAllText(SettingsPath), StringComparison.Ordinal);
    }

    [Fact]
    public void Writes_leave_no_temporary_file_and_stale_ones_are_cleared()
    {
        var s = Open();
        for (var i = 0; i < 20; i++)
        {
            s.SetInt("n", i);
        }
        // The exact list also shows that storing plain ints creates no key file.
        Assert.Equal([StoredSettings.FileName], _home.ConfigFiles());

        // What a process killed between write and rename leaves behind.
        File.WriteAllText(SettingsPath + ".0123abcd.tmp", "{ torn");
        // Opening does the clearing, so the folder is listed after it. The value is 19, the last
        // of the loop, which shows that the torn temporary file was not read in place of the real
        // one.
        Assert.Equal(19, Open().GetInt("n"));
        Assert.Equal([StoredSettings.FileName], _home.ConfigFiles());
    }

    /// <summary>
    /// Each case must reject the file as a whole: cut short, empty, not JSON, wrong root, text or a
    /// fraction as an int, an int beyond 2147483647, a value without a tag, two tags on one value,
    /// a repeated key, and a format number other than 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, \"values\": { \"Coins\": { \"int\": 5 ")]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"format\": 1, \"values\": { \"Coins\": { \"int\": \"five\" } } }")]
    [InlineData("{ \"format\": 1, \"values\": { \"Coins\": { \"int\": 2.5 } } }")]
    [InlineData("{ \"format\": 1, \"values\": { \"Coins\": { \"int\": 99999999999 } } }")]
    [InlineData("{ \"format\": 1, \"values\": { \"Coins\": 5 } }")]
    [InlineData("{ \"format\": 1, \"values\": { \"Coins\": { \"int\": 1, \"float\": 1 } } }")]
    [InlineData("{ \"format\": 1, \"values\": { \"a\": { \"int\": 1 }, \"a\": { \"int\": 2 } } }")]
    [InlineData("{ \"format\": 7, \"values\": {} }")]
    public void A_corrupt_file_gives_defaults_and_is_kept_aside_under_a_utc_name(string content)
    {
        File.WriteAllText(_home.Paths.ConfigFile(StoredSettings.FileName), content);

        var s = Open();

        Assert.Equal(1000, s.GetInt("Coins", 1000));
        var aside = _home.ConfigFile("settings.json.corrupt-20260304T050607Z");
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file is moved and not copied, so nothing stands at the normal path until the
        // next write creates it.
        Assert.False(File.Exists(SettingsPath));
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("settings.json.corrupt-20260304T050607Z", StringComparison.Ordinal));

        // After the fallback the store still writes to disk.
        s.SetInt("Coins", 4);
        Assert.Equal(4, Open().GetInt("Coins"));
    }

    /// <summary>
    /// Both opens see the same second on the clock and want the same name. The second file gets the
    /// suffix -2, so the first one's content survives.
    /// </summary>
    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_replace_the_first()
    {
        File.WriteAllText(SettingsPath, "first");
        Open();
        File.WriteAllText(SettingsPath, "second");
        Open();
        Assert.Equal("first", File.ReadAllText(_home.ConfigFile("settings.json.corrupt-20260304T050607Z")));
        Assert.Equal("second", File.ReadAllText(_home.ConfigFile("settings.json.corrupt-20260304T050607Z-2")));
    }

    [Fact]
    public void Secrets_are_not_in_clear_text_and_the_key_file_is_owner_only()
    {
        var s = Open();
        s.SetString("Password", "correct horse battery");
        s.SetString("CustomID", "638712345678901234");
        s.SetString("Email", "ana@example.com");

        var file = File.ReadAllText(SettingsPath);
        Assert.DoesNotContain("correct horse", file, StringComparison.Ordinal);
        Assert.DoesNotContain("638712345678901234", file, StringComparison.Ordinal);
        Assert.Contains("ana@example.com", file, StringComparison.Ordinal);
        Assert.Contains("\"secret\"", file, StringComparison.Ordinal);
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws. Elsewhere the
        // comparison is exact, so a single group or other bit fails the test.
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(_home.ConfigFile(StoredSettings.KeyFileName));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        }
    }

    [Fact]
    public void A_secret_that_does_not_decrypt_reads_as_absent_with_a_warning()
    {
        Open().SetString("Password", "hunter2");
        Open().SetString("Email", "keep@example.com");

        // Another machine's key: the ciphertext no longer opens.
        File.WriteAllBytes(_home.ConfigFile(StoredSettings.KeyFileName), new byte[32]);
        // The store is opened after the key file is replaced, so it has to use the new key on the
        // old ciphertext.
        var s = Open();

        Assert.Equal("", s.GetString("Password"));
        Assert.False(s.HasKey("Password"));
        // One unreadable secret must not cost the other values. The warning names the key that was
        // lost but must not contain its text.
        Assert.Equal("keep@example.com", s.GetString("Email"));
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("Password", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Recent, l => l.Text.Contains("hunter2", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ciphertext is tied to the name it was stored under. Renaming the entry in the file
    /// leaves key and bytes intact, yet the value no longer opens and the caller's default comes
    /// back.
    /// </summary>
    [Fact]
    public void A_secret_moved_to_another_key_does_not_open()
    {
        Open().SetString("Password", "hunter2");
        var text = File.ReadAllText(SettingsPath).Replace("\"Password\"", "\"CustomID\"", StringComparison.Ordinal);
        File.WriteAllText(SettingsPath, text);
        Assert.Equal("CustomID", Open().GetString("CustomID", "CustomID"));
    }

    [Fact]
    public void A_secret_found_in_clear_text_is_encrypted_when_opened()
    {
        File.WriteAllText(SettingsPath, "{ \"format\": 1, \"values\": { \"Password\": { \"string\": \"hunter2\" } } }");
        Assert.Equal("hunter2", Open().GetString("Password"));
        // No setter has run since the plain text was written, so opening and reading alone must
        // have replaced it in the file. The last open then proves that the encrypted form can be
        // read.
        Assert.DoesNotContain("hunter2", File.ReadAllText(SettingsPath), StringComparison.Ordinal);
        Assert.Equal("hunter2", Open().GetString("Password"));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_reach_the_file()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetString("Password", "p");
        s.SetString("b", "x");
        s.DeleteKey("a");
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        s.DeleteAll();
        var again = Open();
        Assert.Empty(again.Keys);
        Assert.Equal("", again.GetString("Password"));
    }

    [Fact]
    public void A_failed_write_keeps_the_change_and_the_next_save_writes_it()
    {
        var s = Open();
        s.SetInt("Coins", 1);
        var config = _home.Paths.ConfigDirectory;
        // A plain file now has the folder's name, so nothing can be written below that path until
        // it is put back.
        Directory.Move(config, config + ".away");
        File.WriteAllText(config, "a file where the folder was");

        s.SetInt("Coins", 2);
        // The setter neither throws nor rolls back: memory holds 2 while the disk still has 1.
        Assert.Equal(2, s.GetInt("Coins"));
        Assert.False(s.Save());
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Error);

        // The file has to go first, because Directory.Move fails when the target name exists. Save
        // then writes the 2 without another setter call.
        File.Delete(config);
        Directory.Move(config + ".away", config);
        Assert.True(s.Save());
        Assert.Equal(2, Open().GetInt("Coins"));
    }

    [Fact]
    public void An_unusable_configuration_folder_gives_an_in_memory_store()
    {
        Directory.CreateDirectory(_home.Root);
        // The path is taken by a file before the first open, so the folder cannot be created. The
        // store must still accept and return values, secrets included, and report the trouble as
        // an error.
        File.WriteAllText(_home.Paths.ConfigDirectory, "not a folder");
        var s = Open();
        Assert.True(s.IsInMemory);
        s.SetString("Password", "p");
        Assert.Equal("p", s.GetString("Password"));
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void In_memory_mode_writes_nothing()
    {
        var s = StoredSettings.InMemory(Secrets);
        s.SetInt("a", 1);
        s.SetString("Password", "p");
        Assert.True(s.IsInMemory);
        Assert.Equal(1, s.GetInt("a"));
        Assert.Equal("p", s.GetString("Password"));
        // Save reports success here although nothing reaches the disk, so callers need no special
        // case for this mode.
        Assert.True(s.Save());
        Assert.Empty(_home.ConfigFiles());
    }

    [Fact]
    public void The_file_is_tagged_json_that_a_person_can_read()
    {
        var s = Open();
        s.SetInt("MatchNo", 2);
        var text = Encoding.UTF8.GetString(File.ReadAllBytes(SettingsPath));
        // The expected text has a space after each colon, so compact JSON would fail here.
        Assert.Contains("\"MatchNo\": {", text, StringComparison.Ordinal);
        Assert.Contains("\"int\": 2", text, StringComparison.Ordinal);
    }
}
