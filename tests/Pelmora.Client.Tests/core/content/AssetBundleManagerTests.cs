/*
 * Runs AssetBundleManager against a local HTTP server and a fresh data folder, with a bundle that
 * opens and with a reply of status 500. Manager builds the component with its picture targets and
 * an event counter; the tests then step frames until that counter or the server's hit count moves,
 * and check targets and files. The static AssetBundleManager.Bundle outlives a test, so it is
 * cleared on both sides of one.
 */
using Pelmora.Platform.Content;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Content;

[Collection("Engine")]
public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly BundleTestBed bed = new();

    public AssetBundleManagerTests() => AssetBundleManager.Bundle = null;

    public void Dispose()
    {
        AssetBundleManager.Bundle = null;
        bed.Dispose();
    }

    private static byte[] Pictures() => new AssetBundleBuilder("skin")
        .Add("table", AssetKinds.Texture, Texture2D.Solid(6, 3, Color.White).EncodeToPng())
        .Build();

    /// <summary>
    /// The counter is a one-element array so that the listener and the returned tuple share it; a
    /// plain int would be copied into the tuple and stay 0.
    /// </summary>
    private (AssetBundleManager manager, Image image, SpriteRenderer world, int[] events) Manager(string url = "")
    {
        var image = UIObjects.Create("Table").AddComponent<Image>();
        var world = new GameObject("TableWorld").AddComponent<SpriteRenderer>();
        var events = new int[1];
        var manager = new GameObject("Skin").AddComponent<AssetBundleManager>(m =>
        {
            m.GAInstance = new GamesAssistant { bundleVersion = 7 };
            m.BundleName = "Skin_-1";
            m.BundlePath = "skins";
            m.bundleUrl = url;
            m.AllBundleTexture = [new ImageDetails { Name = "table" }, new ImageDetails { Name = "absent" }];
            // The null is an empty target slot, which applying and removing pictures both have to
            // pass over.
            m.AllImageToApplyTexureUpon = [new UIImage { ImageToApply = "table", TextureToApplyUpon = [image, null], TextureToApplyUponSprite = [world] }];
            m.BundleDownloaded.AddListener(() => events[0]++);
        });
        return (manager, image, world, events);
    }

    [Fact]
    public void Downloads_keeps_and_applies_the_pictures_then_reopens_the_kept_file()
    {
        bed.Server.Bytes("/skin", Pictures());
        var (manager, image, world, events) = Manager(bed.Server.Url("/skin"));
        Assert.True(bed.StepUntil(() => events[0] == 1));
        // The -1 in Skin_-1 gives way to bundle version 7, hence Skin_7.
        Assert.Equal(bed.PathOf("Skin_7"), manager.FilePath.Replace('/', Path.DirectorySeparatorChar));
        Assert.True(File.Exists(bed.PathOf("Skin_7")));
        // The BundlePath folder is created, although the bundle itself lies directly in the data
        // folder.
        Assert.True(Directory.Exists(bed.PathOf("skins")));
        var sprite = manager.GetSprite("table");
        Assert.NotNull(sprite);
        Assert.Same(sprite, image.Sprite);
        Assert.Same(sprite, world.Sprite);
        Assert.Equal(6, manager.GetTexture("table")!.Width);
        Assert.Null(manager.GetSprite("absent"));

        var (_, second, _, secondEvents) = Manager(bed.Server.Url("/skin"));
        Assert.True(bed.StepUntil(() => secondEvents[0] == 1));
        Assert.NotNull(second.Sprite);
        Assert.Equal(1, bed.Server.Hits("/skin"));

        // Clearing has two stages: the first detaches the sprite from the image, the second
        // empties the lookup by name.
        manager.RemoveTextureOnImage();
        Assert.Null(image.Sprite);
        manager.RemoveAllTextureReference();
        Assert.Null(manager.GetTexture("table"));
    }

    [Fact]
    public void Bytes_that_do_not_open_end_without_pictures_or_event()
    {
        using var failed = LoggedErrors.Expect("/Skin_7: cannot open (no bytes)");
        bed.Server.Status("/skin", 500);
        var (_, image, _, events) = Manager(bed.Server.Url("/skin"));
        Assert.True(bed.StepUntil(() => bed.Server.Hits("/skin") == 1));
        // A hit shows that the request arrived, not that the reply was handled, so further frames
        // give a wrong event time to appear.
        bed.StepUntil(() => false, realSeconds: 0.3);
        Assert.Equal(0, events[0]);
        Assert.Null(image.Sprite);
        Assert.False(File.Exists(bed.PathOf("Skin_7")));
    }
}
