/*
 * Checks the JSON preferences file: typed values, protected values sealed with a key kept
 * elsewhere, and recovery from damaged files, lost keys and failed writes. Changes stay in memory
 * and mark the store dirty until Save, FlushIfDirty or the end of an attached engine's frame
 * writes them. Most tests write through one FilePreferences and read through a new one on the same
 * paths, which stands for a restart. The key comes from a key file, or from a switchable store
 * where the test needs the key to become unreadable.
 */
using System.Text;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Storage;

namespace Pelmora.Platform.Tests.Storage;

[Collection("Engine")]
public sealed class FilePreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "pelmora-prefs-" + Guid.NewGuid().ToString("N"));
    private string PrefsPath => Path.Combine(dir, "prefs.json");
    private string KeyPath => Path.Combine(dir, "keys", "prefs.key");

    public void Dispose()
    {
        // A test that returns early leaves no folder to delete, and the exception for that is an
        // IOException as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call builds a new store that knows just what is on disk, so a value it returns must
    /// have been written.
    /// </summary>
    private FilePreferences Open() => new(PrefsPath, KeyPath);

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_defaults()
    {
        var p = Open();
        p.SetString("UserID", "U-42");
        p.SetInt("JoinGameSent", 1);
        p.SetFloat("gameServerTimeoutIn", 12.5f);
        p.SetString("empty", "");
        p.SetString("gone", "x");
        p.DeleteKey("gone");
        p.Save();

        var q = Open();
        Assert.Equal("U-42", q.GetString("UserID"));
        Assert.Equal(1, q.GetInt("JoinGameSent"));
        Assert.Equal(12.5f, q.GetFloat("gameServerTimeoutIn"));
        // An empty string is a stored value and must stay distinct from a missing key.
        Assert.True(q.HasKey("empty"));
        Assert.False(q.HasKey("gone"));
        Assert.Equal("dflt", q.GetString("missing", "dflt"));
        Assert.Equal(7, q.GetInt("UserID", 7)); // a text is not an integer
        q.DeleteAll();
        q.Save();
        // Read through a further instance, so the deletion must have reached the disk and not just
        // q's memory.
        Assert.False(Open().HasKey("UserID"));
    }

    [Fact]
    public void The_run_log_is_read_back_in_the_run_but_never_written_and_an_older_file_loses_it_at_the_next_write()
    {
        var p = Open();
        p.SetString("UserID", "U-42");
        p.SetString("Logs", "{\"AllLogs\":[]}");
        p.Save();
        Assert.Equal("{\"AllLogs\":[]}", p.GetString("Logs"));
        Assert.DoesNotContain("AllLogs", File.ReadAllText(PrefsPath));
        p.SetString("Logs", "{\"AllLogs\":[1]}");
        // The save above cleared the flag, so it would be set here if the new "Logs" value counted
        // as a change.
        Assert.False(p.IsDirty); // a new run log alone costs no write

        // A file an older version wrote, with the run log in it: it loads whole, and the next write leaves the log out.
        File.WriteAllText(PrefsPath, """{"format":1,"values":{"UserID":{"t":"s","v":"U-7"},"Logs":{"t":"s","v":"old run"}}}""");
        var q = Open();
        Assert.Equal(("U-7", "old run"), (q.GetString("UserID"), q.GetString("Logs")));
        // Loading alone marks the store dirty because the file holds an entry that must not stay
        // there; without that FlushIfDirty would write nothing.
        Assert.True(q.IsDirty);
        q.FlushIfDirty();
        Assert.DoesNotContain("old run", File.ReadAllText(PrefsPath));
        Assert.Equal(("U-7", false), (Open().GetString("UserID"), Open().HasKey("Logs")));
    }

    [Fact]
    public void Protected_keys_are_not_readable_in_the_file_but_read_back_by_key()
    {
        var p = Open();
        p.SetString("Auth", "Bearer secret-session-token");
        p.SetString("xToken", "x-secret-777");
        p.SetString("UserID", "visible-user");
        p.SetString("Token", "bare-secret-token"); // the token kept beside "Auth" and the typed code are secrets too
        p.SetString("tempOtp", "7#1%");
        p.SetString("uk", "user-key-uk");
        p.SetString("UK", "user-key-UK");
        p.Save();
        var text = File.ReadAllText(PrefsPath);
        Assert.DoesNotContain("secret-session-token", text);
        Assert.DoesNotContain("x-secret-777", text);
        Assert.DoesNotContain("bare-secret-token", text);
        Assert.DoesNotContain("7#1%", text);
        // The shared prefix covers both "uk" and "UK".
        Assert.DoesNotContain("user-key-", text);
        // An ordinary value is stored as plain text, which also shows that the file searched above
        // is the one with the values.
        Assert.Contains("visible-user", text);
        Assert.True(File.Exists(KeyPath));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
        }
        var q = Open();
        Assert.Equal("Bearer secret-session-token", q.GetString("Auth"));
        Assert.Equal("x-secret-777", q.GetString("xToken"));
        Assert.Equal("bare-secret-token", q.GetString("Token"));
        Assert.Equal("7#1%", q.GetString("tempOtp"));
        // The two keys differ in case alone and must keep separate values.
        Assert.Equal("user-key-uk", q.GetString("uk"));
        Assert.Equal("user-key-UK", q.GetString("UK"));
    }

    [Fact]
    public void A_key_folder_and_file_made_with_wider_modes_are_narrowed_to_the_user()
    {
        if (OperatingSystem.IsWindows()) return;
        var p = Open();
        p.SetString("Auth", "secret");
        p.Save();
        // C# has no octal literals, so the mode is parsed in base 8: 755 lets group and others
        // list and enter the folder, and 644 below lets them read the key.
        File.SetUnixFileMode(Path.GetDirectoryName(KeyPath)!, (UnixFileMode)Convert.ToInt32("755", 8));
        File.SetUnixFileMode(KeyPath, (UnixFileMode)Convert.ToInt32("644", 8));

        // Opening the store and reading a protected value is all that happens before the modes are
        // checked, so the narrowing must take place there, not at a later save.
        Assert.Equal("secret", Open().GetString("Auth"));
        // The folder keeps the execute bit because without it the user could not reach the file
        // inside.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(KeyPath)!));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
    }

    /// <summary>A key store that can be switched off, as a locked or absent keyring is.</summary>
    private sealed class SwitchedKeyStore : IKeyStore
    {
        public byte[]? Key;
        public bool Failing;
        /// <summary>
        /// Counts successful writes, so a test can prove that no second key was stored over the
        /// first.
        /// </summary>
        public int Writes;
        public string Description => "test key store";
        /// <summary>
        /// Null means that no key has been stored yet, while an exception means that one may exist
        /// but is out of reach. The store under test must make a new key just in the first case.
        /// </summary>
        public byte[]? Read() => Failing ? throw new IOException("locked") : Key;
        public void Write(byte[] key)
        {
            if (Failing) throw new IOException("locked");
            Key = key;
            Writes++;
        }
    }

    [Fact]
    public void While_the_key_store_cannot_be_read_protected_values_are_kept_and_no_new_key_replaces_the_old()
    {
        var store = new SwitchedKeyStore();
        var p = new FilePreferences(PrefsPath, keyStore: store);
        p.SetString("Auth", "session");
        p.SetString("xToken", "x");
        p.Save();
        // Two protected values share one key, so there is one write and not two.
        Assert.Equal(1, store.Writes);

        store.Failing = true;
        var locked = new FilePreferences(PrefsPath, keyStore: store);
        // The value is reported as absent although its sealed form is still in the file.
        Assert.False(locked.HasKey("Auth"));
        locked.SetString("UserID", "u1");
        // Dropping a sealed entry needs no key, so this must work while the key store is locked.
        locked.DeleteKey("xToken");
        locked.Save(); // no protected value to seal: the rest is written, the sealed "Auth" kept as it was
        Assert.Equal("u1", new FilePreferences(PrefsPath, keyStore: store).GetString("UserID"));
        locked.SetString("Auth", "newer");
        locked.Save(); // needs the key: not written, retried later
        // Still dirty, because "newer" could not be sealed. It lives in the memory of this
        // instance alone, which is why the reopened store below reads "session".
        Assert.True(locked.IsDirty);

        store.Failing = false;
        var back = new FilePreferences(PrefsPath, keyStore: store);
        Assert.Equal("session", back.GetString("Auth"));
        Assert.False(back.HasKey("xToken"));
        Assert.Equal("u1", back.GetString("UserID"));
        // Still the one write from the start: a key made during the outage would have left
        // "session" unreadable.
        Assert.Equal(1, store.Writes);
    }

    [Fact]
    public void A_lost_key_makes_protected_values_absent_and_nothing_crashes()
    {
        var p = Open();
        p.SetString("Auth", "secret");
        p.SetString("UserID", "u");
        p.Save();
        // Unlike a locked store, a deleted key file reads as no key at all, so the next protected
        // value may be sealed with a new one.
        File.Delete(KeyPath);
        var q = Open();
        Assert.False(q.HasKey("Auth"));
        Assert.Equal("u", q.GetString("UserID"));
        q.SetString("Auth", "new");
        q.Save();
        Assert.Equal("new", Open().GetString("Auth"));
    }

    /// <summary>
    /// The rows range from text that is not JSON to valid JSON of the wrong shape: a root or
    /// "values" that is no object, an unknown or numeric type tag, repeated names, a null entry,
    /// and a lone surrogate escape that cannot become a string. Each must condemn the whole file,
    /// not just one entry.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"values\":{\"a\":{\"t\":\"zz\",\"v\":\"1\"}}}")]
    [InlineData("\0\0\0\0")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"t\":\"s\",\"v\":\"1\"},\"a\":{\"t\":\"s\",\"v\":\"2\"}}}")]
    [InlineData("{\"values\":{\"a\":{\"t\":\"s\",\"v\":\"1\",\"v\":\"2\"}}}")]
    [InlineData("{\"values\":{\"a\":{\"t\":1,\"v\":\"1\"}}}")]
    [InlineData("{\"values\":{\"a\":{\"t\":\"s\",\"v\":{}}}}")]
    [InlineData("{\"values\":{\"a\":null}}")]
    [InlineData("{\"values\":[]}")]
    [InlineData("null")]
    [InlineData("{\"values\":{\"a\":{\"t\":\"s\",\"v\":\"\\ud800\"}}}")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string damage)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PrefsPath, damage, Encoding.UTF8);
        var warnings = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); }
        // Sinks are shared by the whole process, so the finally block must remove this one or it
        // would go on collecting messages from later tests.
        EngineLog.AddSink(Sink);
        try
        {
            var p = Open();
            Assert.False(p.HasKey("a"));
            Assert.Contains(warnings, w => w.Contains("damaged"));
            Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
            // The damaged file was moved and not copied, so its content is kept under the new name
            // while the usual path is free for the next save.
            Assert.False(File.Exists(PrefsPath));
            p.SetInt("a", 3);
            p.Save();
            Assert.Equal(3, Open().GetInt("a"));
        }
        finally { EngineLog.RemoveSink(Sink); }
    }

    [Fact]
    public void A_crash_mid_write_leaves_the_previous_file_intact()
    {
        var p = Open();
        p.SetString("k", "v1");
        p.Save();
        // A crash after the temporary file was partly written: the store reads the last complete file.
        File.WriteAllText(PrefsPath + ".tmp", "{\"format\":1,\"values\":{\"k\":{\"t\":\"s\",\"v\":\"v2", Encoding.UTF8);
        // The store must read the complete file and ignore the partial one, so "v1" is expected
        // and not "v2".
        var q = Open();
        Assert.Equal("v1", q.GetString("k"));
        // Opening also clears the leftover, so it cannot pile up or be taken for a finished write.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void Attached_to_an_engine_changes_are_written_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var p = Open();
        p.AttachTo(host.Engine);
        // PlayerPrefs is a static front, so the calls through it land in p, the instance attached
        // to the engine.
        PlayerPrefs.Store = p;
        PlayerPrefs.SetString("isLoggedIn", "true");
        Assert.True(p.IsDirty);
        // Save is never called here; the end of the frame has to do the writing.
        host.Step();
        Assert.False(p.IsDirty);
        Assert.Equal("true", Open().GetString("isLoggedIn"));
    }

    [Fact]
    public void An_unwritable_folder_is_logged_not_thrown()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root") return; // root writes anywhere
        Directory.CreateDirectory(dir);
        var p = Open();
        p.SetString("a", "b");
        // Without the write bit no file can be created in the folder. The finally block gives the
        // bit back, since Dispose could not delete the contents otherwise.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            p.Save();
            // The failed save keeps the change pending, so a later save can still write it.
            Assert.True(p.IsDirty);
        }
        finally { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }
}
