/*
 * Each frame shifts the image's UV rectangle by speed times frame time, so the pace does not
 * depend on frame rate; without an image nothing happens.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>Scrolls a raw image's texture at a steady speed.</summary>
public class BackgroundScroller : Component
{
    public RawImage? _rawImage;
    public float _x;
    public float _y;

    protected override void Update()
    {
        if (!_rawImage) return;
        var uv = _rawImage!.UvRect;
        _rawImage.UvRect = uv with { X = uv.X + _x * Time.deltaTime, Y = uv.Y + _y * Time.deltaTime };
    }
}
