using System.Text;
using System.Text.Json;
using Pelmora.Testing;

namespace Pelmora.Render.Tests;

/// <summary>
/// The quiz lobby in the window against a small quiz server on loopback: the intro animation playing across
/// the top of the main card, the card with its Join button, and the cards below it.
/// </summary>
public sealed class QuizLobbyScreenshotTests : IDisposable
{
    // The intro: a wide strip, red then blue, a tenth of a second each.
    private static readonly byte[] Intro = GifWriter.Write(20, 4, [(0, 0, 0), (230, 40, 40), (0, 0, 0), (40, 40, 230)],
        new GifWriter.Frame(0, 0, 20, 4, Enumerable.Repeat((byte)1, 80).ToArray(), DelayHundredths: 10),
        new GifWriter.Frame(0, 0, 20, 4, Enumerable.Repeat((byte)3, 80).ToArray(), DelayHundredths: 10));

    private readonly LoopbackReplies server;

    public QuizLobbyScreenshotTests() => server = new LoopbackReplies(url => url.AbsolutePath switch
    {
        "/api/contest/getContest" => Encoding.UTF8.GetBytes(Listing()),
        "/intro.gif" => Intro,
        _ => null,
    });

    public void Dispose() => server.Dispose();

    internal static string Listing()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        object Contest(string cid, double ja, double wa, long offset) => new
        {
            cid, cn = "General Knowledge", ja, jf = ja + 5, wa, fw = "500", wp = 40, mate = 1, MaxUsers = 1000, total_joined = 120,
            StartTime = now + offset, timestamp_end = now + offset + 600_000, resultTime = now + offset + 660_000, WaitingTime = 60000, DelayTime = 2000,
        };
        return JsonSerializer.Serialize(new
        {
            statusCode = 200,
            timestamp = now,
            data = new
            {
                match_contest = Contest("m", 10, 2000, -10_000),
                contest = Contest("m", 10, 2000, -10_000),
                megaContestList = new[] { Contest("u1", 20, 5000, 3_600_000), Contest("u2", 5, 1000, 7_200_000) },
                freeContestList = new[] { Contest("g", 0, 300, -10_000), Contest("p", 0, 0, -10_000) },
                socket_url = "",
            },
        });
    }

    [Fact]
    public void The_lobby_shows_an_intro_frame_the_main_card_with_an_open_join_button_and_the_cards_below()
    {
        // The list and the intro arrive over loopback while frames run: a loaded machine needs a few seconds.
        var shot = WindowShot.Capture("DevTest_QuizLobby_Listed", 300, new Dictionary<string, string>
        {
            ["PELMORA__Client__QuizServer__Production"] = $"http://127.0.0.1:{server.Port}",
            ["PELMORA__Client__QuizServer__Test"] = $"http://127.0.0.1:{server.Port}",
            ["PELMORA__Client__QuizLobby__MainGif"] = $"http://127.0.0.1:{server.Port}/intro.gif",
        }, "--dev");
        var intro = shot["the intro"];
        var (r, g, b) = shot.Image.Pixel(intro.X, intro.Y);
        Assert.True(Math.Abs(r - 230) + Math.Abs(g - 40) + Math.Abs(b - 40) < 60 || Math.Abs(r - 40) + Math.Abs(g - 40) + Math.Abs(b - 230) < 60,
            $"a frame of the intro shows across the top of the main card, not ({r}, {g}, {b})");
        foreach (var name in new[] { "the main card", "the open Join button", "an upcoming card", "the giveaway's enter button" }) shot.AssertProbe(name);
        Assert.True(shot.LightPixelsFrom("the winning share", 200, 30) > 20, "the winning share is written");
    }
}
