/*
 * Checks the lobby's GIF handling and its tweened looks without a real quiz server. The
 * constructor points the quiz settings at a local HTTP server and the image loader at a temporary
 * folder, and Open builds the lobby and waits until the refused list has left it empty. The tests
 * then drive players, buttons and bars by hand through Advance, or through the engine with Run and
 * Pump. Settings, the production switch and the game id are static, so Dispose puts back the
 * settings and the id after each test.
 */
using System.Text;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Quiz;

/// <summary>
/// The quiz lobby's animations on the headless host: GIF playback by frame time, the intro's cache under the
/// hash of its address, Join's press and full looks, and the details' entries bar, all on the engine clock.
/// The list answers 500, so the lobby stands empty and connects nothing.
/// </summary>
[Collection("Engine")]
public sealed class QuizLobbyAnimationTests : SteppedEngineTest, IDisposable
{
    private static readonly (byte, byte, byte)[] Palette = [(0, 0, 0), (255, 0, 0), (0, 255, 0), (0, 0, 255)];
    private readonly LocalHttpServer http = new();
    private readonly string cache = Directory.CreateTempSubdirectory("pelmora-quiz-gifs-").FullName;

    /// <summary>
    /// Runs before Open, because the lobby's address and cache folder must be in place when the
    /// scene is built. The settings fill only the Production entry, so isProd has to be true for
    /// that entry to be the one used.
    /// </summary>
    public QuizLobbyAnimationTests()
    {
        http.Bytes(QuizContestListing.ListPath, Encoding.UTF8.GetBytes("{\"statusCode\":500,\"timestamp\":0}"));
        var settings = "{\"Client\":{\"QuizServer\":{\"Production\":\"" + http.Url("") + "\"}}}";
        AppSettings.Current = AppSettings.FromJson(settings, new Dictionary<string, string?>());
        StaticUrlScript.isProd = true;
        ImageLoader.For(engine).CacheFolder = cache;
    }

    public void Dispose()
    {
        http.Dispose();
        Directory.Delete(cache, recursive: true);
        AppSettings.Current = new AppSettings();
        GamesAssistant.gameID = 0;
    }

    /// <summary>A GIF of 2×2 frames in turn red, green, blue..., one per delay (hundredths).</summary>
    public static byte[] Gif(params int[] delays) => GifWriter.Write(2, 2, Palette,
        [.. delays.Select((d, k) => new GifWriter.Frame(0, 0, 2, 2, Enumerable.Repeat((byte)(1 + k % 3), 4).ToArray(), d))]);

    private QuizContestListing Open()
    {
        // The empty state is the sign that the list's answer has been handled; a test that went on
        // earlier could have its own changes overwritten by that answer.
        var listing = QuizLobbyScene.Build();
        Pump.Until(host, () => listing.EmptyState!.ActiveSelf, 0.02);
        return listing;
    }

    private static void Advance(GifPlayer player, float seconds, int frames)
    {
        for (var k = 0; k < frames; k++) player.Advance(seconds);
    }

    [Fact]
    public void Frames_show_for_their_delays_then_loop_and_a_one_frame_animation_stays()
    {
        var player = Open().introPlayer!;
        Assert.True(player.DecodeGif(Gif(0, 1, 7)));
        // Delays of 0 and 1 hundredths both play as 0.1 s, while 7 hundredths is kept as 0.07 s.
        Assert.Equal([0.1f, 0.1f, 0.07f], player.frameDelays);
        Assert.Same(player.frames[0], player.Img!.Sprite);
        // 0.03 s a frame: a 0.1 s frame shows for four frames (0.12 s), the 0.07 s one for three (0.09 s).
        Advance(player, 0.03f, 3);
        Assert.Equal(0, player.index);
        Advance(player, 0.03f, 1);
        Assert.Equal(1, player.index);
        Advance(player, 0.03f, 4);
        Assert.Equal(2, player.index);
        // Time left over from one frame is not carried into the next. If it were, the 0.02 s over
        // from the first frame would bring the change to index 0 on this second step instead of
        // the third.
        Advance(player, 0.03f, 2);
        Assert.Equal(2, player.index);
        Advance(player, 0.03f, 1);
        Assert.Equal(0, player.index);
        Assert.Same(player.frames[0], player.Img.Sprite);
        Assert.Equal(Pelmora.Platform.Rendering.Color.White, player.Img.Color);

        // With a single frame there is nothing to move on to, so index must still be 0 after many
        // times its 0.03 s delay.
        Assert.True(player.DecodeGif(Gif(3)));
        Run(5);
        Assert.Equal((1, 0), (player.frames.Count, player.index));
        Assert.Same(player.frames[0], player.Img.Sprite);
    }

    [Fact]
    public void Playback_allocates_nothing_and_the_frames_are_cut_short_at_the_cap()
    {
        var player = Open().introPlayer!;
        Assert.True(player.DecodeGif(Gif(2, 3, 4, 5)));
        var textures = player.frames.Select(f => f.Texture).ToList();
        Run(1);                                   // the engine steps it each frame
        // These steps go through the whole animation several times before measuring, so that
        // allocations made on first use are not counted. The 2000 measured steps then cover many
        // loops, each frame change included.
        Advance(player, 0.016f, 50);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Advance(player, 0.016f, 2000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(textures, player.frames.Select(f => f.Texture));   // made once, when decoded

        // A frame has 2 × 2 = 4 pixels, so a cap of 16 pixels lets in four of the six frames.
        var frames = Pelmora.Platform.Images.GifDecoder.Decode(Gif(2, 2, 2, 2, 2, 2), maxPixels: 4 * 4)!;
        Assert.Equal(4, frames.Count);
        Assert.Single(Pelmora.Platform.Images.GifDecoder.Decode(Gif(2, 2, 2), maxPixels: 1)!);   // at least the first frame
    }

    [Fact]
    public void The_intro_is_fetched_once_kept_under_its_whole_address_and_played_from_the_disk_on_the_next_start()
    {
        // Two frames against three, so the count alone shows whose animation is playing.
        http.Bytes("/a/intro.gif", Gif(5, 5)).Bytes("/b/intro.gif", Gif(5, 5, 5));
        var a = http.Url("/a/intro.gif");
        var b = http.Url("/b/intro.gif");
        var listing = Open();
        listing.GetGifFileFromUrl(a);
        listing.GetGifFileFromUrl(a);                 // on its way already: one request
        Pump.Until(host, () => listing.introPlayer!.frames.Count == 2, 0.02);
        Assert.True(File.Exists(Path.Combine(cache, ImageLoader.CacheFileName(a))));
        // Same file name, another folder: its own file, its own frames.
        listing.GetGifFileFromUrl(b);
        Pump.Until(host, () => listing.introPlayer!.frames.Count == 3, 0.02);
        Assert.Equal(2, Directory.GetFiles(cache).Length);

        // Stands for closing the app: the first lobby goes, a frame runs, and only the cache
        // folder links it to the next one.
        EngineObject.Destroy(listing.GameObject.Transform.Root.GameObject);
        Frame();
        var again = Open();
        again.GetGifFileFromUrl(a);
        Assert.Equal(2, again.introPlayer!.frames.Count);   // at once, from the disk
        // Still one request for each address, so the second start asked the server for nothing.
        Assert.Equal((1, 1), (http.Hits("/a/intro.gif"), http.Hits("/b/intro.gif")));
    }

    [Fact]
    public void A_kept_file_that_does_not_decode_is_fetched_again_and_a_failed_download_leaves_the_playing_animation()
    {
        http.Bytes("/intro.gif", Gif(5, 5)).Bytes("/broken.gif", "GIF89a not an animation"u8.ToArray()).Status("/missing.gif", 404);
        var intro = http.Url("/intro.gif");
        // Put under the very name the loader looks up for this address, so the loader finds a
        // cached file and has to cope with its content.
        File.WriteAllText(Path.Combine(cache, ImageLoader.CacheFileName(intro)), "damaged");
        var listing = Open();
        listing.GetGifFileFromUrl(intro);
        Pump.Until(host, () => listing.introPlayer!.frames.Count == 2, 0.02);
        // The good download has replaced the damaged file byte for byte, so the next start can use
        // it.
        Assert.Equal(Gif(5, 5), File.ReadAllBytes(Path.Combine(cache, ImageLoader.CacheFileName(intro))));

        var shown = listing.introPlayer!.frames[0];
        listing.GetGifFileFromUrl(http.Url("/broken.gif"));
        listing.GetGifFileFromUrl(http.Url("/missing.gif"));
        Pump.Until(host, () => http.Hits("/broken.gif") == 1 && http.Hits("/missing.gif") == 1, 0.02);
        // A hit shows only that the server was asked. The extra pumping gives both answers time to
        // reach the player, otherwise the checks below could pass too early.
        Pump.For(host, 20, 0.02);
        Assert.Same(shown, listing.introPlayer.frames[0]);
        Assert.False(File.Exists(Path.Combine(cache, ImageLoader.CacheFileName(http.Url("/broken.gif")))));
        Assert.Single(Directory.GetFiles(cache));
    }

    [Fact]
    public void A_cards_animation_is_downloaded_and_played_but_never_kept()
    {
        http.Bytes("/card.gif", Gif(5, 5, 5)).Bytes("/broken.gif", "GIF89a not an animation"u8.ToArray());
        Open();
        // The empty lobby has no cards, so one is made by hand, with its image set before the
        // download that will draw on it.
        var card = new GameObject("Card").AddComponent<GifPrefabController>();
        card.gifImg = card.GameObject.AddComponent<Image>();
        card.GetGifFileFromUrl(http.Url("/card.gif"));
        Pump.Until(host, () => card.frames.Count == 3, 0.02);
        card.GetGifFileFromUrl(http.Url("/broken.gif"));
        Pump.Until(host, () => http.Hits("/broken.gif") == 1, 0.02);
        Pump.For(host, 20, 0.02);
        Assert.Equal(3, card.frames.Count);                        // the playing one stays
        Assert.Empty(Directory.GetFiles(cache));
    }

    [Fact]
    public void Join_dips_40_units_and_comes_back_and_the_full_look_sits_40_lower_until_the_contest_opens()
    {
        var listing = Open();
        var join = listing.JoinButton!;
        var rt = join.GameObject.RectTransform();
        var rest = rt.AnchoredPosition.Y;
        join.OnClick.Invoke();
        Run(0.2);
        // The first check falls at the low point of the dip, hence the wider tolerance; 0.42 s
        // after the press the button must be exactly back at rest.
        Assert.Equal(rest - 40, rt.AnchoredPosition.Y, 0.5f);
        Run(0.22);
        Assert.Equal(rest, rt.AnchoredPosition.Y, 0.01f);

        var now = DeviceClock.Of(engine).Now.ToUnixTimeMilliseconds();
        // Only 3 of 10 places are taken, so the full look below comes from the opening time, still
        // 60 s ahead, and not from the count.
        listing.m_Contest = new global::Quiz.MatchContest { cid = "m", MaxUsers = 10, total_joined = 3 };
        listing.SetTime(now + 60_000, now + 120_000, now + 180_000);
        listing.UpdateJoiningTimer();
        Run(0.25);
        Assert.Equal(rest - 40, rt.AnchoredPosition.Y, 0.01f);
        Assert.False(join.Interactable);
        Assert.Equal(QuizContestListing.JoinFull, join.TargetGraphic!.Color);

        // The opening now lies 10 s in the past with the other two times unchanged, which is
        // enough to raise the button and make it pressable again.
        listing.SetTime(now - 10_000, now + 120_000, now + 180_000);
        listing.UpdateJoiningTimer();
        Run(0.25);
        Assert.Equal(rest, rt.AnchoredPosition.Y, 0.01f);
        Assert.True(join.Interactable);
    }

    /// <summary>
    /// 250 of 1000 is a quarter, and 225 units is a quarter of a 900 unit bar. A maximum of 0 must
    /// give an empty bar, not a division by zero, even with 7 joined.
    /// </summary>
    [Theory]
    [InlineData(250, 1000, 225f)]
    [InlineData(7, 0, 0f)]
    [InlineData(0, 0, 0f)]
    public void The_entries_bar_grows_to_the_filled_share_over_half_a_second(int joined, int max, float width)
    {
        Open();
        var details = EngineObject.FindObjectOfType<ContestDetailsQuiz>(true)!;
        details.ConfirmationDetailsQuiz = null;
        details.SetContestDetailsData(new SubContestquiz<ContestListDetails>
        {
            statusCode = 200,
            data = new ContestListDetails { contest = new global::Quiz.MatchContest { cid = "m", total_joined = joined, MaxUsers = max }, breakup = [] },
        });
        var bar = details.entriesSlider!;
        Run(0.2);
        // At 0.2 s the bar must be on its way, neither empty nor full; at 0.52 s the half second
        // is over and the width is final.
        if (width > 0) Assert.InRange(bar.SizeDelta.X, 1f, width - 1);
        Run(0.32);
        Assert.Equal(width, bar.SizeDelta.X, 0.01f);
    }
}
