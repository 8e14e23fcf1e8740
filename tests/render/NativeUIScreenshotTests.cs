using StbImageSharp;

namespace Pelmora.Render.Tests;

/// <summary>
/// The platform's own screens in a real window under Xvfb: the toast, the alert dialog and the placeholder
/// banner in one scene, the full-screen placeholder ad in another; known points are checked for their colour.
/// </summary>
public sealed class NativeUIScreenshotTests
{
    // Reference-canvas points (1080 × 1920, from the top) and their colours; the 540 × 960 window halves them.
    public static TheoryData<string, string, int, int, int, int, int> Probes() => new()
    {
        { "PlatformDialogs", "alert shade", 40, 1000, 9, 13, 26 },
        { "PlatformDialogs", "banner under the shade", 140, 20, 22, 50, 83 },
        { "PlatformDialogs", "alert panel", 130, 960, 247, 247, 247 },
        { "PlatformDialogs", "toast", 100, 1690, 31, 31, 33 },
        { "PlatformPlaceholderAd", "ad background", 40, 40, 20, 26, 41 },
        { "PlatformPlaceholderAd", "ad frame", 540, 700, 51, 115, 191 },
    };

    private static readonly Dictionary<string, ImageResult> Shots = [];

    private static ImageResult Shot(string scene)
    {
        lock (Shots)
        {
            if (!Shots.TryGetValue(scene, out var image)) Shots[scene] = image = WindowShot.Capture(scene);
            return image;
        }
    }

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_platform_screens_draw_where_expected(string scene, string what, int x, int y, int r, int g, int b)
    {
        var image = Shot(scene);
        Assert.Equal((540, 960), (image.Width, image.Height));
        image.AssertNear($"{what} in {scene}", x / 2, y / 2, r, g, b);
    }
}
