using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// Scrolls an image's texture sideways. The platform has no materials: the texture stands in for the shared
/// material, so every raw image showing the same texture scrolls with this one.
/// </summary>
public class AnimateMaterial : Component
{
    public const float OffsetLimit = 10;

    public Texture2D? m_Material;
    public float OffsetX;

    protected RawImage? image;

    protected override void Start()
    {
        image = GetComponent<RawImage>();
        m_Material = image?.Texture;
        foreach (var target in Targets()) target.Color = Color.White;
    }

    protected override void OnEnable() => OffsetX = 0;

    protected override void Update()
    {
        OffsetX += Time.deltaTime / 5;
        if (OffsetX > OffsetLimit) OffsetX = 0;
        foreach (var target in Targets()) target.UvRect = target.UvRect with { X = OffsetX, Y = 0 };
    }

    protected virtual IEnumerable<RawImage> Targets()
    {
        if (m_Material is null)
        {
            if (image) yield return image!;
            yield break;
        }
        foreach (var other in FindObjectsOfType<RawImage>())
            if (ReferenceEquals(other.Texture, m_Material)) yield return other;
    }
}
