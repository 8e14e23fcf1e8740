/*
 * Checks the decoders that turn bundle assets into textures, sprites, fonts and audio clips. One
 * bundle is built from small generated files, loaded from memory, and asked for each asset both as
 * a fitting type and, in places, as a wrong one. It shares the process-wide bundle list, hence the
 * collection.
 */
using System.Text;
using Pelmora.Platform.Content;
using Pelmora.Platform.Images;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Tests.Content;

[Collection("Bundles")]
public sealed class RenderingAssetTests
{
    /// <summary>
    /// Writes a mono 16-bit WAV at 8000 Hz: the byte rate is 8000 × 2 = 16000, and 8 data bytes
    /// hold four silent samples. The RIFF size is 36 header bytes plus those 8.
    /// </summary>
    private static byte[] Wav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + 8); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(8); w.Write(new byte[8]);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void Pictures_load_as_textures_and_sprites_and_fonts_keep_their_bytes()
    {
        // Four by two pixels at four bytes each need the 32 bytes supplied.
        var png = ImageCodec.EncodePng(new DecodedImage(4, 2, Enumerable.Repeat((byte)200, 32).ToArray()));
        var bytes = new AssetBundleBuilder("skin")
            .Add("apple", AssetKinds.Texture, png)
            .Add("knife", AssetKinds.Sprite, png, new Dictionary<string, string> { ["pivotY"] = "0", ["pixelsPerUnit"] = "50" })
            .Add("Hindi", AssetKinds.Font, [0, 1, 0, 0])
            .Add("notes", AssetKinds.Text, Encoding.UTF8.GetBytes("hello"))
            .Add("knife_hit", AssetKinds.Audio, Wav())
            .Add("broken_sound", AssetKinds.Audio, [1, 2, 3])
            .Build();
        var bundle = AssetBundle.LoadFromMemory(bytes)!;

        var texture = bundle.LoadAsset<Texture2D>("apple")!;
        Assert.Equal((4, 2, "apple"), (texture.Width, texture.Height, texture.Name));
        var whole = bundle.LoadAsset<Sprite>("apple")!;
        Assert.Equal((0.5f, 0.5f, 100f), (whole.Pivot.X, whole.Pivot.Y, whole.PixelsPerUnit));
        var knife = bundle.LoadAsset<Sprite>("knife")!;
        // Only pivotY and pixelsPerUnit were given, so the horizontal pivot keeps the 0.5 default
        // seen on the plain picture.
        Assert.Equal((0.5f, 0f, 50f), (knife.Pivot.X, knife.Pivot.Y, knife.PixelsPerUnit));
        Assert.Equal([0, 1, 0, 0], bundle.LoadAsset<Font>("Hindi")!.Data);
        Assert.Null(bundle.LoadAsset<Texture2D>("notes"));
        Assert.Null(bundle.LoadAsset<Font>("apple"));
        Assert.Equal(1, bundle.LoadAsset<Pelmora.Platform.Audio.AudioClip>("knife_hit")!.Channels);
        // Adding the asset does not check its bytes; bad audio shows up only here, as null.
        Assert.Null(bundle.LoadAsset<Pelmora.Platform.Audio.AudioClip>("broken_sound"));
        bundle.Unload(false);
        Assert.Equal(4, texture.Width);
    }
}
