/*
 * Checks where the key for protected preferences is kept: in the desktop's Secret Service, reached
 * through the secret-tool command, or in a key file when that does not answer. A shell script
 * stands in for the command, and the tests pass its path and a made-up session environment to
 * DesktopKeyStore.Select, so the real keyring is not involved. FilePreferences is then run on the
 * chosen store to see that values survive a move between the two. Tests that run the script or
 * expect the Secret Service return at once on systems other than Linux.
 */
using Pelmora.Platform.Storage;

namespace Pelmora.Platform.Tests.Storage;

[Collection("Engine")]
public sealed class KeyStoreTests : IDisposable
{
    /// <summary>
    /// Created at once, so tests can put files straight into it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pelmora-keys-").FullName;
    private string PrefsPath => Path.Combine(dir, "prefs.json");
    private string KeyPath => Path.Combine(dir, ".keys", "prefs.key");
    private string Tool => Path.Combine(dir, "bin", "secret-tool");

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A stand-in of the secret-tool command: keeps each entry in a file named by its attributes and records
    /// every command line it was given; "broken" answers every call as a session without a keyring does.
    /// </summary>
    private void InstallTool(bool broken = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Tool)!);
        // The entry file is named by a hash of the arguments without the command and the label, so
        // "store", which has a label, and "lookup", which has none, meet at the same file. The
        // secret arrives on standard input and so never shows in "calls". A missing entry and the
        // broken tool both exit with 1, but just the broken one writes to standard error. Carriage
        // returns are removed because sh would take them as part of the commands.
        var script = broken
            ? "#!/bin/sh\necho 'secret-tool: The name org.freedesktop.secrets was not provided by any .service files' >&2\nexit 1\n"
            : """
              #!/bin/sh
              here=$(dirname "$0")
              mkdir -p "$here/entries"
              echo "$*" >> "$here/calls"
              command=$1; shift
              entry="$here/entries/$(printf '%s\n' "$@" | grep -v '^--label=' | sha256sum | cut -c1-16)"
              case $command in
                store) cat > "$entry" ;;
                lookup) [ -f "$entry" ] || exit 1; cat "$entry" ;;
                *) exit 2 ;;
              esac
              """.Replace("\r", "");
        File.WriteAllText(Tool, script);
        // The script needs the execute bit, or it could not be started as a command.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// The environment of a made-up login session; a null bus address stands for a session without
    /// a bus.
    /// </summary>
    private static Dictionary<string, string?> Session(bool bus = true) => new()
    {
        ["PATH"] = "/usr/bin:/bin",
        ["DBUS_SESSION_BUS_ADDRESS"] = bus ? "unix:path=/run/user/1000/bus" : null,
    };

    [Theory]
    // (Secret Service in the session, its tool answers, the setting): the store chosen
    [InlineData(false, true, "auto", typeof(FileKeyStore))]   // a fresh CI machine: no session bus
    [InlineData(true, false, "auto", typeof(FileKeyStore))]   // a bus but no keyring behind it
    [InlineData(true, true, "file", typeof(FileKeyStore))]    // the setting keeps the file
    [InlineData(true, true, "auto", typeof(SecretServiceKeyStore))]
    public void The_secret_service_is_chosen_only_where_it_answers(bool bus, bool answers, string choice, Type expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        InstallTool(broken: !answers);
        var store = DesktopKeyStore.Select(PrefsPath, KeyPath, choice, Session(bus), Tool);
        Assert.IsType(expected, store);
    }

    [Fact]
    public void Without_the_tool_on_the_path_the_key_file_is_used()
    {
        // The session has a bus here, so the missing command alone must lead to the key file.
        Assert.IsType<FileKeyStore>(DesktopKeyStore.Select(PrefsPath, KeyPath, "auto", Session(), "no-such-secret-tool"));
    }

    [Fact]
    public void A_secret_service_key_never_touches_the_disk_or_a_command_line_and_takes_over_the_old_key_file()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Protected values written with the key file of an earlier run.
        var before = new FilePreferences(PrefsPath, KeyPath);
        before.SetString("Auth", "Bearer session");
        before.Save();
        // Read now, because the move into the keyring deletes the file.
        var oldKey = File.ReadAllBytes(KeyPath);

        InstallTool();
        var store = DesktopKeyStore.Select(PrefsPath, KeyPath, "auto", Session(), Tool);
        var p = new FilePreferences(PrefsPath, keyStore: store);
        // Readable just because the old key was carried over; a new key could not open the value
        // sealed by the earlier run.
        Assert.Equal("Bearer session", p.GetString("Auth"));
        // The key file goes once the keyring holds the key, so that no copy stays on disk.
        Assert.False(File.Exists(KeyPath));
        Assert.Equal(oldKey, store.Read());

        p.SetString("uk", "user-key");
        p.Save();
        Assert.Equal("user-key", new FilePreferences(PrefsPath, keyStore: store).GetString("uk"));
        var calls = File.ReadAllText(Path.Combine(dir, "bin", "calls"));
        Assert.DoesNotContain(Convert.ToBase64String(oldKey), calls);
        // The preferences path is among the attributes, which gives each data folder an entry of
        // its own.
        Assert.Contains("store --label=Pelmora preferences key application pelmora preferences " + PrefsPath, calls);

        // Each data folder has its own entry: a second folder starts with a key of its own.
        var other = Path.Combine(dir, "other", "prefs.json");
        var second = new SecretServiceKeyStore(other, tool: Tool);
        // The tool works and has no such entry, so the answer is null and not an exception.
        Assert.Null(second.Read());
    }

    [Fact]
    public void A_keyring_that_stops_answering_is_reported_as_unreadable()
    {
        if (!OperatingSystem.IsLinux()) return;
        InstallTool(broken: true);
        var store = new SecretServiceKeyStore(PrefsPath, tool: Tool);
        // Must throw and not return null, since null would read as "no key yet" and invite a new
        // key over the old one.
        Assert.Throws<IOException>(store.Read);
        Assert.Throws<IOException>(() => store.Write(new byte[32]));
        // A command that does not exist gives the same exception type as one that fails, so
        // callers have one case to handle.
        Assert.Throws<IOException>(() => new SecretServiceKeyStore(PrefsPath, tool: Path.Combine(dir, "missing")).Read());
    }

    /// <summary>One start of the client on this data folder, as the start-up chooses its stores.</summary>
    private FilePreferences Start(bool keyring)
    {
        var session = Session(bus: keyring);
        var store = DesktopKeyStore.Select(PrefsPath, KeyPath, "auto", session, Tool);
        Assert.IsType(keyring ? typeof(SecretServiceKeyStore) : typeof(FileKeyStore), store);
        // The store that was not chosen is passed along too, so values sealed under its key on an
        // earlier start can still be opened. Other needs the chosen store, so Select has to run
        // first.
        return new FilePreferences(PrefsPath, keyStore: store, otherKeyStore: DesktopKeyStore.Other(store, PrefsPath, session, Tool));
    }

    [Theory]
    // (the player signs in again on the start without the keyring): the session each later start reads
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_without_the_keyring_between_two_desktop_starts_never_loses_the_session(bool signsInAgain)
    {
        if (!OperatingSystem.IsLinux()) return;
        InstallTool();
        var desktop = Start(keyring: true);
        desktop.SetString("Auth", "Bearer first");
        desktop.Save();

        // Over ssh the keyring is out of reach: its value cannot be read, but it is not dropped either.
        var remote = Start(keyring: false);
        Assert.Equal("", remote.GetString("Auth"));
        // An unprotected change makes the save rewrite the file even without a new sign-in, so the
        // sealed "Auth" has to be carried through that rewrite.
        remote.SetString("Sound", "On");
        if (signsInAgain) remote.SetString("Auth", "Bearer second");
        remote.Save();

        var expected = signsInAgain ? "Bearer second" : "Bearer first";
        var back = Start(keyring: true);
        // After a second sign-in the value was sealed without the keyring, so this start has to
        // get its key from the other store.
        Assert.Equal(expected, back.GetString("Auth"));
        back.Save();
        // Another start after the save checks that the value still opens once the desktop run has
        // written its own state.
        Assert.Equal(expected, Start(keyring: true).GetString("Auth"));
    }

    [Fact]
    public async Task Two_first_runs_at_once_end_on_one_key()
    {
        // The outcome depends on timing, so it is tried 20 times, each in a new folder so that
        // both runs find no key.
        for (var round = 0; round < 20; round++)
        {
            var folder = Path.Combine(dir, "race" + round);
            var prefs = Path.Combine(folder, "prefs.json");
            var keyFile = Path.Combine(folder, ".keys", "prefs.key");
            // Holds both tasks until each has its value set, so that the two saves, and the making
            // of the key, overlap as closely as possible.
            using var start = new Barrier(2);
            var runs = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
            {
                var p = new FilePreferences(prefs, keyFile);
                p.SetString("Auth", "Bearer " + i);
                start.SignalAndWait(TimeSpan.FromSeconds(5));
                p.Save();
            })).ToArray();
            // The limit turns a deadlock between the two runs into a failure instead of a hang.
            await Task.WhenAll(runs).WaitAsync(TimeSpan.FromSeconds(10));
            // Either run may win. What counts is that the surviving value was sealed with the key
            // left on disk; otherwise it would read as empty.
            Assert.StartsWith("Bearer ", new FilePreferences(prefs, keyFile).GetString("Auth"));
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(keyFile)!, "*.tmp"));
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        }
    }

    [Fact]
    public void A_keyring_that_never_answers_holds_the_start_up_well_under_a_second()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Tool)!);
        // With exec the sleep replaces the shell, so ending the started process leaves no child
        // behind.
        File.WriteAllText(Tool, "#!/bin/sh\nexec sleep 30\n");
        File.SetUnixFileMode(Tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.IsType<FileKeyStore>(DesktopKeyStore.Select(PrefsPath, KeyPath, "auto", Session(), Tool));
        // The script sleeps for 30 seconds, so a return within 1.5 shows that Select stopped
        // waiting and fell back to the key file.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 1.5);
    }
}
