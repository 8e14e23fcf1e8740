using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace ServerLudo;

/// <summary>Scrolls only its own image's texture, leaving other images that show the same texture still.</summary>
public class AnimateMaterial : global::AnimateMaterial
{
    /// <summary>This image's own scroll state (the copy of the material the image carries).</summary>
    public Texture2D? m_MaterialInstance;

    protected override void Start()
    {
        base.Start();
        m_MaterialInstance = m_Material;
    }

    protected override IEnumerable<RawImage> Targets()
    {
        if (image) yield return image!;
    }
}
