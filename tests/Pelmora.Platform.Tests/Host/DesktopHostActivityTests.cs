/*
 * Checks how the desktop host answers the calls a game makes to it: what is logged, when a web
 * page opens, when the program quits and what lands in the outbox folder. The constructor builds
 * the host on a temporary data folder with a recording browser and a quit counter, and Dispose
 * removes the folder again. Calls go in through Call or CallString, and the tests read the result
 * from the browser, the counter, the outbox files or the captured log.
 */
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Device;
using Pelmora.Platform.Host;

namespace Pelmora.Platform.Tests.Host;

public sealed class DesktopHostActivityTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pelmora-host-").FullName;
    private readonly RecordingBrowser browser = new();
    private int quits;
    private readonly DesktopHostActivity host;

    public DesktopHostActivityTests()
    {
        // The token contains the word SECRET so that a leak into the log can be found by searching
        // for that word.
        var settings = AppSettings.FromJson("""{ "Host": { "XToken": "xt-SECRET", "ScannerTarget": "Rooms GetRoomCodeFromScanner" } }""", new Dictionary<string, string?>());
        host = new DesktopHostActivity(settings, folder, browser, () => quits++);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Calls_are_logged_by_name_without_their_arguments()
    {
        using var log = new LogCapture();
        host.Call("AddMoney", "tok-SECRET", 25.5);
        host.Call("sendMail", "log text with tok-SECRET");
        Assert.Equal("xt-SECRET", host.CallString("getXToken"));
        Assert.True(log.Contains("host call AddMoney"));
        Assert.True(log.Contains("host call getXToken"));
        // Covers both arguments and the token that getXToken returned, since all three contain the
        // word.
        Assert.DoesNotContain(log.Messages, m => m.Contains("SECRET"));
    }

    [Theory]
    [InlineData("https://example.org/faq.html?x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.org/page", false)]
    [InlineData("", false)]
    public void OpenWebPage_opens_only_web_addresses(string address, bool opened)
    {
        host.Call("openWebPage", address);
        // The test class is built anew for each case, so the counts start at zero. A bad address
        // must be counted as refused, not merely dropped.
        Assert.Equal(opened ? 1 : 0, browser.Opened.Count);
        Assert.Equal(opened ? 0 : 1, browser.Refused);
    }

    [Fact]
    public void UnloadAppByNative_quits_and_other_methods_do_nothing_else()
    {
        host.Call("dataLoaded");
        host.Call("ShouldOpenGame", 3, true);
        Assert.Equal(0, quits);
        Assert.Null(host.CallString("someUnknownText"));
        host.Call("UnloadAppByNative");
        Assert.Equal(1, quits);
    }

    [Fact]
    public void A_shared_room_code_goes_to_the_outbox_and_the_scanner_opens_the_console_on_its_callback()
    {
        host.Call("shareRoomCode", "{\"RoomCode\":\"K7PQ2M9X\"}", 2);
        var note = Directory.GetFiles(host.OutboxFolder).Single(f => Path.GetFileName(f).StartsWith("room-code-", StringComparison.Ordinal));
        // The second argument becomes the channel line and the first the message line, each ended
        // by a bare newline on every system.
        Assert.Equal("channel: 2\nmessage: {\"RoomCode\":\"K7PQ2M9X\"}\n", File.ReadAllText(note));

        string? line = null;
        using (var log = new LogCapture())
        {
            host.Call("openScanner");
            Assert.True(log.Contains("no console"));
        }
        // The call above had to run while OpenConsole was unset, as that is the case that only
        // logs.
        host.OpenConsole = l => line = l;
        host.Call("openScanner");
        // The line is the configured ScannerTarget plus a space, ready for the code to be typed
        // after it.
        Assert.Equal("Rooms GetRoomCodeFromScanner ", line);
    }

    [Fact]
    public void SendMail_and_shareImage_write_what_they_carry_to_the_outbox_and_say_where()
    {
        var image = Path.Combine(folder, "shot.png");
        File.WriteAllBytes(image, [1, 2, 3]);
        using var log = new LogCapture();

        host.Call("sendMail", "[{\"DT\":\"now\",\"LM\":\"line\"}]");
        host.Call("shareImage", image, "Join my room");

        var files = Directory.GetFiles(host.OutboxFolder).Order().ToArray();
        var mail = files.Single(f => Path.GetFileName(f).StartsWith("mail-", StringComparison.Ordinal));
        Assert.Equal("[{\"DT\":\"now\",\"LM\":\"line\"}]", File.ReadAllText(mail));
        // One shareImage call writes a note and a picture under the same base name, so the
        // extension tells them apart.
        var note = files.Single(f => Path.GetFileName(f).StartsWith("share-", StringComparison.Ordinal) && f.EndsWith(".txt", StringComparison.Ordinal));
        Assert.Contains("Join my room", File.ReadAllText(note));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Path.ChangeExtension(note, ".png")));
        Assert.True(log.Contains($"written to {mail}"));
    }

    [Fact]
    public void An_outbox_that_cannot_be_written_is_logged_not_thrown()
    {
        // A plain file at the data folder's path makes it impossible to create an outbox beneath
        // it.
        var blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var stuck = new DesktopHostActivity(AppSettings.FromJson("{}", new Dictionary<string, string?>()), blocked, browser, () => quits++);
        using (LoggedErrors.Expect("host sendMail: the outbox cannot be written"))
            stuck.Call("sendMail", "[]");
        using (LoggedErrors.Expect("host shareImage: the outbox cannot be written"))
            stuck.Call("shareImage", "/no/such/picture.png", "Join my room");
    }
}
