/*
 * Runs the banner strip in a headless scene against a local web server, with the picture links
 * taken from the "BoardLinks" preference. Each test prepares its links, builds the strip with
 * recording lobbies, then steps the engine so that the strip starts and its downloads arrive. The
 * assertions compare the strip's buttons with the pages under the scroll content, and read the
 * counters kept by the lobbies.
 */
using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Core.Content;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which matters here because
/// PlayerPrefs is static.
/// </summary>
[Collection("Engine")]
public sealed class ListAllCustomAdsTests : IDisposable
{
    private readonly BundleTestBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>A lobby standing in for the contest listing or the Rummy lobby: records what the strip asks of it.</summary>
    private sealed class RecordingLobby : ICustomAdsLobby
    {
        public int Clicks;
        public int Layouts;
        public void OpenWebPageAndSendClickEvent() => Clicks++;
        public void LayOutHeader() => Layouts++;
    }

    /// <summary>
    /// The width acts as the picture's identity, so 11 and 33 show which link each banner came
    /// from.
    /// </summary>
    private static byte[] Png(int width) => Texture2D.Solid(width, 10, Color.White).EncodeToPng();

    private ListAllCustomAds Strip(RecordingLobby? listing, RecordingLobby? rummy)
    {
        var template = UIObjects.Create("BannerTemplate");
        var button = template.AddComponent<Button>();
        UIObjects.Create("Picture", template.Transform).AddComponent<RawImage>();
        template.SetActive(false);
        var view = UIObjects.Create("Snap");
        // The banners are expected to take this 900 by 220 size, not the strip's own 900 by 300,
        // so the two must stay different.
        view.RectTransform().SizeDelta = new Vector2(900, 220);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = UIObjects.Create("Content", view.Transform).RectTransform();
        var snap = view.AddComponent<ScrollSnap>();
        var strip = UIObjects.Create("Strip");
        strip.RectTransform().SizeDelta = new Vector2(900, 300);
        return strip.AddComponent<ListAllCustomAds>(s =>
        {
            s.Prefab = button;
            s.ParentTransform = strip.Transform;
            s.HHSnap = snap;
            s.RectTransform = strip.RectTransform();
            s.lisitingControllerins = listing;
            s.myNetworkMenuManager = rummy;
        });
    }

    private static List<Transform> Pages(ListAllCustomAds strip) =>
        strip.HHSnap!.GetComponent<ScrollRect>()!.Content!.Children.ToList();

    [Fact]
    public void Banners_are_made_in_order_skipping_a_failed_picture_and_taps_reach_the_listing()
    {
        bed.Server.Bytes("/a.png", Png(11)).Status("/b.png", 404).Bytes("/c.png", Png(33));
        // The links form one comma-separated string and have to be stored before the strip's first
        // frame.
        PlayerPrefs.SetString("BoardLinks", string.Join(",", bed.Server.Url("/a.png"), bed.Server.Url("/b.png"), bed.Server.Url("/c.png")));
        var listing = new RecordingLobby();
        var rummy = new RecordingLobby();
        var strip = Strip(listing, rummy);
        bed.Headless.Step(0);
        Assert.True(strip.GameObject.ActiveSelf);
        Assert.Equal(1, listing.Layouts);
        Assert.Equal(0, rummy.Layouts);

        // Waits for the page count as well, because a request for the last picture does not yet
        // mean that its banner exists.
        using (LoggedErrors.Expect("HTTP/1.1 404 Not Found")) Assert.True(bed.StepUntil(() => bed.Server.Hits("/c.png") == 1 && Pages(strip).Count == 2));
        // The failed second link leaves no gap: button 0 has width 11 and button 1 has width 33.
        Assert.Equal([11, 33], strip.Allbuttons.Select(b => b.GetComponentInChildren<RawImage>()!.Texture!.Width));
        Assert.Equal(strip.Allbuttons.Select(b => b.Transform), Pages(strip));
        Assert.Equal(2, strip.HHSnap!.PageCount);
        Assert.All(strip.Allbuttons, b => Assert.Equal(new Vector2(900, 220), b.RectTransform().SizeDelta));

        strip.Allbuttons[1].OnClick.Invoke();
        Assert.Equal(1, listing.Clicks);
        Assert.Equal(0, rummy.Clicks);
    }

    [Fact]
    public void In_the_rummy_lobby_taps_reach_the_rummy_lobby()
    {
        bed.Server.Bytes("/a.png", Png(5));
        PlayerPrefs.SetString("BoardLinks", bed.Server.Url("/a.png"));
        var rummy = new RecordingLobby();
        // With no listing the tap goes to the Rummy lobby; when both are given, the listing takes
        // it.
        var strip = Strip(null, rummy);
        bed.Headless.Step(0);
        Assert.True(bed.StepUntil(() => strip.Allbuttons.Count == 1));
        strip.Allbuttons[0].OnClick.Invoke();
        Assert.Equal(1, rummy.Clicks);
        Assert.Equal(0, rummy.Layouts);
    }

    [Fact]
    public void Without_links_the_strip_hides_and_both_lobbies_lay_out_again()
    {
        // Relies on no links being stored when the strip starts.
        var listing = new RecordingLobby();
        var rummy = new RecordingLobby();
        var strip = Strip(listing, rummy);
        bed.Headless.Step(0);
        Assert.False(strip.GameObject.ActiveSelf);
        Assert.Equal((1, 1), (listing.Layouts, rummy.Layouts));
    }
}
