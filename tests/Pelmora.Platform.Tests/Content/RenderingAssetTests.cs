using System.Text;
using Pelmora.Platform.Content;
using Pelmora.Platform.Media;
using Pelmora.Platform.Rendering;

namespace Pelmora.Platform.Tests.Content;

public sealed class RenderingAssetTests
{
    [Fact]
    public void Pictures_load_as_textures_and_sprites_and_fonts_keep_their_bytes()
    {
        var png = ImageCodec.EncodePng(new DecodedImage(4, 2, Enumerable.Repeat((byte)200, 32).ToArray()));
        var bytes = new AssetBundleBuilder("skin")
            .Add("apple", AssetKinds.Texture, png)
            .Add("knife", AssetKinds.Sprite, png, new Dictionary<string, string> { ["pivotY"] = "0", ["pixelsPerUnit"] = "50" })
            .Add("Hindi", AssetKinds.Font, [0, 1, 0, 0])
            .Add("notes", AssetKinds.Text, Encoding.UTF8.GetBytes("hello"))
            .Build();
        var bundle = AssetBundle.LoadFromMemory(bytes)!;

        var texture = bundle.LoadAsset<Texture2D>("apple")!;
        Assert.Equal((4, 2, "apple"), (texture.Width, texture.Height, texture.Name));
        var whole = bundle.LoadAsset<Sprite>("apple")!;
        Assert.Equal((0.5f, 0.5f, 100f), (whole.Pivot.X, whole.Pivot.Y, whole.PixelsPerUnit));
        var knife = bundle.LoadAsset<Sprite>("knife")!;
        Assert.Equal((0.5f, 0f, 50f), (knife.Pivot.X, knife.Pivot.Y, knife.PixelsPerUnit));
        Assert.Equal([0, 1, 0, 0], bundle.LoadAsset<Font>("Hindi")!.Data);
        Assert.Null(bundle.LoadAsset<Texture2D>("notes"));
        Assert.Null(bundle.LoadAsset<Font>("apple"));
        bundle.Unload(false);
        Assert.Equal(4, texture.Width);
    }
}
