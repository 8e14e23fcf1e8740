/*
 * Checks how AssetSetter takes a bundle from the data folder or the server and hands its pictures,
 * sounds and bytes to the components listed on it. GameBundle builds the bundle, Scene holds the
 * receiving components, and Setter ties both together by asset name. Loading proceeds with the
 * frames, so a test has to tick the engine once for a cached file, or step until the event for a
 * download. The remaining tests cover bytes that do not open, disabling the setter, and the
 * SoundManager that receives clips by name.
 */
using System.Buffers.Binary;
using Pelmora.Platform.Audio;
using Pelmora.Platform.Content;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.Client.Tests.Content;

[Collection("Engine")]
public sealed class AssetSetterTests : IDisposable
{
    private readonly BundleTestBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Builds the smallest useful sound: a 44-byte header and 16 zero bytes of data, which is 8
    /// samples of 16-bit mono PCM, or 1 ms at 8000 Hz. The size fields have to agree with the array
    /// length, so a change to the sample data must reach them too.
    /// </summary>
    private static byte[] Wav()
    {
        var w = new byte[44 + 16];
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out the tag and this field itself: 60 - 8 = 52.
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(4), w.Length - 8);
        "WAVEfmt "u8.CopyTo(w.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(w.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(w.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(24), 8000);
        // Bytes per second follow from the other fields: 8000 samples x 1 channel x 2 bytes =
        // 16000.
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(w.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(w.AsSpan(34), 16);
        "data"u8.CopyTo(w.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(40), 16);
        return w;
    }

    /// <summary>
    /// The asset names are the link to the lists in Setter and to ClipsName.sfx_click; renaming one
    /// here breaks the lookup there.
    /// </summary>
    private static byte[] GameBundle() => new AssetBundleBuilder("knife")
        .Add("board", AssetKinds.Texture, Texture2D.Solid(8, 4, Color.White).EncodeToPng())
        .Add("hit", AssetKinds.Audio, Wav())
        .Add("sfx_click", AssetKinds.Audio, Wav())
        .Add("levels", AssetKinds.Text, "[1,2,3]"u8.ToArray())
        .Build();

    /// <summary>
    /// Holds a separate component for each route by which an asset can be assigned, so a failed
    /// check points at the route. Being a class, it also lets the listener raise the same
    /// LoadedEvents that the test reads.
    /// </summary>
    private sealed class Scene
    {
        public readonly Image Single = UIObjects.Create("Single").AddComponent<Image>();
        public readonly Image[] Many = [UIObjects.Create("A").AddComponent<Image>(), UIObjects.Create("B").AddComponent<Image>()];
        public readonly SpriteRenderer World = new GameObject("World").AddComponent<SpriteRenderer>();
        public readonly Image Untouched = UIObjects.Create("Untouched").AddComponent<Image>();
        public readonly RawImage Material = UIObjects.Create("Material").AddComponent<RawImage>();
        public readonly Image Lone = UIObjects.Create("Lone").AddComponent<Image>();
        public readonly RawImage LoneMaterial = UIObjects.Create("LoneMaterial").AddComponent<RawImage>();
        public readonly AudioSource Source = new GameObject("Sound").AddComponent<AudioSource>();
        public int LoadedEvents;
    }

    /// <summary>
    /// Configures the setter inside the AddComponent callback and returns before a bundle has been
    /// loaded. Bundle version 4 replaces the 1 in a name such as Knife_1, so a test that wants a
    /// cached file has to write Knife_4.
    /// </summary>
    private (AssetSetter setter, Scene scene) Setter(string fileName, string url = "")
    {
        var scene = new Scene();
        var setter = new GameObject("Assets").AddComponent<AssetSetter>(s =>
        {
            s.GAInstance = new GamesAssistant { bundleVersion = 4 };
            s.FileName = fileName;
            s.bundleUrl = url;
            // The entry whose picture is not in the bundle comes first, so the filled entries
            // after it prove that a failed lookup does not end the pass.
            s.AllImages =
            [
                new ImageData { m_SpriteName = "missing", m_Image = scene.Untouched },
                new ImageData
                {
                    m_SpriteName = "board", PreserveAspect = false, m_Image = scene.Single, m_Images = scene.Many,
                    m_SpriteRenderers = [scene.World], m_Materials = [scene.Material],
                },
                new ImageData { m_SpriteName = "board", m_Image = scene.Lone, m_Materials = [scene.LoneMaterial] },
            ];
            s.AllAudios = [new AudioData { m_AudioName = "hit", m_AudioSource = scene.Source }];
            // The entry with an empty name has nothing to look up, yet loading must still reach
            // its event.
            s.ByteArray = [new ByteData { m_FileName = "levels" }, new ByteData { m_FileName = "" }];
            s.AssetLoaded.AddListener(() => scene.LoadedEvents++);
        });
        return (setter, scene);
    }

    [Fact]
    public void A_cached_bundle_fills_every_list_without_a_request()
    {
        File.WriteAllBytes(bed.PathOf("Knife_4"), GameBundle());
        var (setter, scene) = Setter("Knife_1");
        bed.Engine.Tick();

        Assert.Equal(1, scene.LoadedEvents);
        // Setter left the address empty; for this file name the setter fills in the Knife Hit
        // address, even though the cached file makes a request needless.
        Assert.Equal(StaticUrlScript.KnifeHit_BundleURL, setter.bundleUrl);
        var sprite = setter.GetSprite("board");
        Assert.NotNull(sprite);
        Assert.Equal((8f, 4f), (sprite!.Rect.Width, sprite.Rect.Height));
        Assert.Same(sprite, scene.Single.Sprite);
        Assert.False(scene.Single.PreserveAspect);
        Assert.All(scene.Many, i => Assert.Same(sprite, i.Sprite));
        Assert.NotNull(scene.World.Sprite);
        Assert.Null(scene.Untouched.Sprite);
        // A RawImage takes the texture itself rather than a sprite, so the comparison goes through
        // sprite.Texture.
        Assert.Same(sprite.Texture, scene.Material.Texture);
        Assert.NotNull(scene.Lone.Sprite);          // a texture but no image list: its one image is set,
        Assert.Null(scene.LoneMaterial.Texture);    // its materials are left as they are
        Assert.Null(setter.GetSprite("missing"));
        Assert.Null(setter.GetSprite("unknown"));
        Assert.Same(setter.GetAudioClip("hit"), scene.Source.Clip);
        Assert.NotNull(scene.Source.Clip);
        Assert.Equal("[1,2,3]"u8.ToArray(), setter.GetByteData("levels"));
        Assert.Null(setter.GetByteData("nothing"));
        Assert.False(setter.Bundle!.IsOpen); // closed, keeping what was taken
    }

    /// <summary>
    /// Guards the timing of the load: if it ran while AddComponent was still working, the listener
    /// and the sound service created below would both miss it. One tick has to serve them.
    /// </summary>
    [Fact]
    public void A_cached_bundle_reaches_a_listener_and_a_sound_service_added_after_the_setter()
    {
        File.WriteAllBytes(bed.PathOf("Knife_4"), GameBundle());
        var setter = new GameObject("Assets").AddComponent<AssetSetter>(s =>
        {
            s.GAInstance = new GamesAssistant { bundleVersion = 4 };
            s.FileName = "Knife_1";
        });
        var loaded = 0;
        setter.AssetLoaded.AddListener(() => loaded++);
        var sounds = new GameObject("Sounds").AddComponent<SoundManager>(m =>
            m.AllClips = [new StoredClips { m_ClipName = ClipsName.sfx_click }]);

        bed.Engine.Tick();
        Assert.Equal(1, loaded);
        Assert.NotNull(sounds.AllClips[0].m_AudioClip);
    }

    [Fact]
    public void A_missing_file_is_downloaded_kept_under_its_name_and_its_version_stored()
    {
        bed.Server.Bytes("/game", GameBundle());
        var (_, scene) = Setter("Game_1", bed.Server.Url("/game"));
        Assert.True(bed.StepUntil(() => scene.LoadedEvents == 1));
        // Game_1 and bundle version 4 give Game_4, which is both the file name and the preference
        // key; the stored value is the number after the underscore.
        Assert.Equal(["Game_4"], bed.Files());
        Assert.Equal(4f, PlayerPrefs.GetFloat("Game_4"));
        Assert.NotNull(scene.Single.Sprite);
    }

    [Fact]
    public void A_name_without_an_underscore_stores_no_version()
    {
        // Temp has no underscore and so no place for a version: the file keeps its plain name, and
        // the preference that Game_4 would get is not written.
        bed.Server.Bytes("/game", GameBundle());
        var (_, scene) = Setter("Temp", bed.Server.Url("/game"));
        Assert.True(bed.StepUntil(() => scene.LoadedEvents == 1));
        Assert.Equal(["Temp"], bed.Files());
        Assert.False(PlayerPrefs.HasKey("Temp"));
    }

    [Fact]
    public void Bytes_that_do_not_open_leave_the_built_in_art_and_raise_nothing()
    {
        using var garbage = LoggedErrors.Expect("asset bundle Game_4: cannot open");
        bed.Server.Bytes("/game", "garbage"u8.ToArray());
        var (setter, scene) = Setter("Game_1", bed.Server.Url("/game"));
        Assert.True(bed.StepUntil(() => bed.Server.Hits("/game") == 1));
        // The server may have seen the request before the setter has handled the reply, so the
        // frames run on for 0.3 s before the absence of an event means anything.
        bed.StepUntil(() => false, realSeconds: 0.3);
        Assert.Equal(0, scene.LoadedEvents);
        Assert.Null(scene.Single.Sprite);
        // Bytes that fail to open are not kept, otherwise the next start would find them as a
        // cached bundle.
        Assert.Empty(bed.Files());
        Assert.Null(setter.Bundle);
    }

    /// <summary>
    /// Removal is what makes a new download possible: a Game_4 left in place would be found and
    /// fail again at the next start. The check covers the removal, not the later download.
    /// </summary>
    [Fact]
    public void A_damaged_cache_file_is_removed_so_the_next_start_downloads_again()
    {
        using var damaged = LoggedErrors.Expect("/Game_4: cannot open");
        File.WriteAllBytes(bed.PathOf("Game_4"), "damaged"u8.ToArray());
        var (_, scene) = Setter("Game_1", bed.Server.Url("/game"));
        bed.Engine.Tick();
        Assert.Equal(0, scene.LoadedEvents);
        Assert.Empty(bed.Files());
    }

    [Fact]
    public void Disabling_the_setter_unloads_every_open_bundle()
    {
        // This bundle is opened by the test and not by the setter, which shows that disabling
        // reaches beyond the setter's own bundle. Other code holding an open bundle loses it at
        // that moment.
        var other = AssetBundle.LoadFromMemory(BundleTestBed.Bundle())!;
        File.WriteAllBytes(bed.PathOf("Knife_4"), GameBundle());
        var (setter, _) = Setter("Knife_1");
        bed.Engine.Tick();
        setter.Enabled = false;
        Assert.False(other.IsOpen);
        Assert.Empty(AssetBundle.AllLoadedAssetBundles);
    }

    [Fact]
    public void The_sound_service_gets_its_clips_by_name_and_rebuilds_its_table()
    {
        var sounds = new GameObject("Sounds").AddComponent<SoundManager>(m =>
            m.AllClips = [new StoredClips { m_ClipName = ClipsName.sfx_click }, new StoredClips { m_ClipName = ClipsName.sfx_win }]);
        // The service gets a frame before the bundle exists, so a table made then cannot hold the
        // clip; the last check shows that the table is brought up to date afterwards.
        bed.Engine.Tick();
        File.WriteAllBytes(bed.PathOf("Knife_4"), GameBundle());
        var (_, scene) = Setter("Knife_1");
        bed.Engine.Tick();
        Assert.Equal(1, scene.LoadedEvents);
        Assert.NotNull(sounds.AllClips[0].m_AudioClip);
        // The bundle has no sfx_win asset, so that entry stays without a clip and does not hinder
        // its neighbour.
        Assert.Null(sounds.AllClips[1].m_AudioClip);
        Assert.Same(sounds.AllClips[0].m_AudioClip, sounds.AllDictionaryClips[ClipsName.sfx_click]);
    }
}
