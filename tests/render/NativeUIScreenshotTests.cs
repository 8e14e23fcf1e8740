namespace Pelmora.Render.Tests;

/// <summary>
/// The platform's own screens in a real window under Xvfb: the toast, the alert dialog and the placeholder
/// banner in one scene, the full-screen placeholder ad in another; each point the scenes publish is checked
/// for its colour.
/// </summary>
public sealed class NativeUIScreenshotTests
{
    private static readonly Dictionary<string, WindowShot.Shot> Shots = [];

    private static WindowShot.Shot Shot(string scene)
    {
        lock (Shots)
        {
            if (!Shots.TryGetValue(scene, out var shot)) Shots[scene] = shot = WindowShot.Capture(scene, 20, "--dev");
            return shot;
        }
    }

    [Theory]
    [InlineData("PlatformDialogs", "alert shade")]
    [InlineData("PlatformDialogs", "banner under the shade")]
    [InlineData("PlatformDialogs", "alert panel")]
    [InlineData("PlatformDialogs", "toast")]
    [InlineData("PlatformPlaceholderAd", "ad background")]
    [InlineData("PlatformPlaceholderAd", "ad frame")]
    public void The_platform_screens_draw_where_expected(string scene, string what)
    {
        var shot = Shot(scene);
        Assert.Equal((540, 960), (shot.Image.Width, shot.Image.Height));
        shot.AssertProbe(what);
    }

    [Theory]
    [InlineData("PlatformDialogs", new[] { "alert shade", "banner under the shade", "alert panel", "toast" })]
    [InlineData("PlatformPlaceholderAd", new[] { "ad background", "ad frame" })]
    public void Each_platform_screen_publishes_its_points(string scene, string[] points) =>
        Assert.Equal(points, Shot(scene).Probes.Select(p => p.Name));
}
