using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

/// <summary>Names a picture of an asset bundle and the images that take it; read by the bundle loader.</summary>
public class UIImage
{
    public string ImageToApply = "";
    public List<Image?> TextureToApplyUpon = [];

    /// <summary>The world sprite renderers that take the picture.</summary>
    public List<SpriteRenderer?> TextureToApplyUponSprite = [];
}
