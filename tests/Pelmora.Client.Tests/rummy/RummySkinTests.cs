/*
 * Checks how ImageSetter names, caches, downloads and applies a skin bundle. Setter builds the
 * component with two images and counters on its callbacks; a test prepares stored version, cached
 * file and server reply first, then steps frames to let the load run. The version stored under the
 * file name's prefix gives the cached name, a readable cached file is used without a request, and
 * otherwise the bundle is downloaded and stored only if it opens.
 */
using Pelmora.Client.Tests.Core.Content;
using Pelmora.Platform.Content;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Rummy;

[Collection("Engine")]
public sealed class RummySkinTests : IDisposable
{
    private readonly BundleTestBed bed = new();

    /// <summary>
    /// A version left by another test would change the cached name. Without one "Rummy_1" becomes
    /// "Rummy_0", which several tests expect.
    /// </summary>
    public RummySkinTests() => PlayerPrefs.DeleteKey("Rummy");

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Holds the joker but no "card_background", so one bundle shows both a replaced image and one
    /// that keeps its drawn sprite.
    /// </summary>
    private static byte[] Skin() => new AssetBundleBuilder("skin")
        .Add("ic_joker", AssetKinds.Texture, Texture2D.Solid(6, 4, Color.White).EncodeToPng())
        .Build();

    private sealed record Made(global::Rummy.ImageSetter Setter, Image Joker, Image Back, Sprite Fallback)
    {
        /// <summary>
        /// Listed counts calls of the setter's instance callback, Applied those of AssetDownloaded;
        /// the first comes about a second after the second.
        /// </summary>
        public int Listed;
        public int Applied;
    }

    private Made Setter(string fileName, string url = "")
    {
        var joker = UIObjects.Create("Joker").AddComponent<Image>();
        var back = UIObjects.Create("Back").AddComponent<Image>();
        var fallback = Sprite.FromTexture(Texture2D.Solid(2, 2, Color.White), 100f, "drawn");
        // The back starts with a sprite and the joker with none, so a joker sprite found later
        // must come from the skin.
        back.Sprite = fallback;
        global::Rummy.ImageSetter? made = null;
        var setter = new GameObject("Skin").AddComponent<global::Rummy.ImageSetter>(s =>
        {
            s.FileName = fileName;
            s.AllImages =
            [
                new ImageData { m_SpriteName = "ic_joker", m_Images = [joker] },
                new ImageData { m_SpriteName = "card_background", m_Sprite = fallback, m_Images = [back] },
            ];
            made = s;
        });
        // Address and listeners are set after the component exists but before the first frame is
        // stepped. A load that began earlier would miss them.
        setter.bundleUrl = url;
        var result = new Made(made!, joker, back, fallback);
        setter.instance = () => result.Listed++;
        setter.AssetDownloaded.AddListener(() => result.Applied++);
        return result;
    }

    /// <summary>
    /// The replaced suffix is "_1" at the very end: "Rummy_v1_1" keeps its inner "_v1", while
    /// "skin_10" and "Temp" come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("skin_1", 4f, "skin_4")]
    [InlineData("skin_1", 1.5f, "skin_1.5")]
    [InlineData("skin_1", 0f, "skin_0")]
    [InlineData("Rummy_v1_1", 3f, "Rummy_v1_3")] // only the last suffix is the version
    [InlineData("Temp", 3f, "Temp")]
    [InlineData("skin_10", 3f, "skin_10")]
    public void The_cache_name_takes_the_version_as_its_last_suffix(string pattern, float version, string expected) =>
        Assert.Equal(expected, global::Rummy.ImageSetter.VersionedFileName(pattern, version));

    [Fact]
    public void The_stored_version_under_the_prefix_names_the_file_and_a_cached_skin_opens_without_a_request()
    {
        PlayerPrefs.SetFloat("skin", 4f);
        File.WriteAllBytes(bed.PathOf("skin_4"), Skin());
        // The server offers the same skin, so the zero hits below show that the cached file was
        // preferred and not that a download failed.
        bed.Server.Bytes("/skin", Skin());
        var made = Setter("skin_1", bed.Server.Url("/skin"));
        bed.Headless.Step(0);

        Assert.Equal("skin_4", made.Setter.FileName);
        Assert.Equal(1, made.Applied);
        Assert.Equal(0, bed.Server.Hits("/skin"));
        var joker = made.Setter.GetImage("ic_joker");
        Assert.NotNull(joker);
        Assert.Same(joker, made.Joker.Sprite);
        // Names are matched with their case.
        Assert.Null(made.Setter.GetImage("IC_JOKER"));
        // The skin lacks the back: its entry and image keep the drawn one.
        Assert.Same(made.Fallback, made.Setter.GetImage("card_background"));
        Assert.Same(made.Fallback, made.Back.Sprite);

        Assert.Equal(0, made.Listed);
        // 0.9 s is too early and 1.1 s is enough, which brackets the one-second delay.
        bed.Headless.Step(0.9);
        Assert.Equal(0, made.Listed);
        bed.Headless.Step(0.2);
        Assert.Equal(1, made.Listed);
    }

    [Fact]
    public void A_missing_skin_is_downloaded_and_cached_under_its_versioned_name()
    {
        PlayerPrefs.SetFloat("Rummy", 2f);
        bed.Server.Bytes("/skin", Skin());
        var made = Setter("Rummy_1", bed.Server.Url("/skin"));
        Assert.True(bed.StepUntil(() => made.Applied == 1));
        Assert.Equal(["Rummy_2"], bed.Files());
        Assert.NotNull(made.Joker.Sprite);
    }

    [Fact]
    public void A_failed_download_caches_nothing_lists_nothing_and_its_retry_downloads_again()
    {
        // The overlay has to exist before the load fails, because the test waits for its retry
        // panel.
        var overlay = LoaderManager.CreateOverlay();
        bed.Server.Status("/skin", 404);
        var made = Setter("Rummy_1", bed.Server.Url("/skin"));
        Assert.True(bed.StepUntil(() => bed.Server.Hits("/skin") == 1 && overlay.RetryPanel is not null && overlay.RetryPanel.ActiveSelf));
        Assert.Empty(bed.Files());
        Assert.Equal(0, made.Applied);

        // The reply is changed before the retry is pressed. The hit count goes on, so 2 is the
        // failed request plus the retry.
        bed.Server.Bytes("/skin", Skin());
        overlay.RetryButton!.OnClick.Invoke();
        Assert.True(bed.StepUntil(() => made.Applied == 1));
        Assert.Equal(2, bed.Server.Hits("/skin"));
        Assert.Equal(["Rummy_0"], bed.Files());
    }

    [Fact]
    public void A_damaged_cached_file_is_replaced_by_a_fresh_download()
    {
        File.WriteAllBytes(bed.PathOf("Rummy_0"), "not a bundle"u8.ToArray());
        bed.Server.Bytes("/skin", Skin());
        // Announces the error before the load that logs it.
        using var damaged = LoggedErrors.Expect("Rummy_0: cannot open");
        var made = Setter("Rummy_1", bed.Server.Url("/skin"));
        Assert.True(bed.StepUntil(() => made.Applied == 1));
        Assert.Equal(1, bed.Server.Hits("/skin"));
        // Opens the file on disk again to prove that the damaged bytes were overwritten, not
        // merely bypassed.
        Assert.True(AssetBundle.TryOpen(File.ReadAllBytes(bed.PathOf("Rummy_0")), out var reopened, out _));
        reopened!.Unload(true);
    }

    [Fact]
    public void Damaged_downloaded_bytes_are_not_cached()
    {
        var overlay = LoaderManager.CreateOverlay();
        // The request itself succeeds, so it is the attempt to open the bytes that must keep them
        // out of the cache.
        bed.Server.Bytes("/skin", "garbage"u8.ToArray());
        using var damaged = LoggedErrors.Expect("Rummy_0: cannot open");
        var made = Setter("Rummy_1", bed.Server.Url("/skin"));
        Assert.True(bed.StepUntil(() => overlay.RetryPanel is { ActiveSelf: true }));
        Assert.Empty(bed.Files());
        Assert.Equal(0, made.Applied);
    }
}
