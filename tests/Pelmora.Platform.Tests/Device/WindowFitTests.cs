using Pelmora.Platform.Device;

namespace Pelmora.Platform.Tests.Device;

public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1366, 768, 64, 396, 704)]  // a short laptop screen: the whole portrait window on it, bottom bar included
    [InlineData(1280, 720, 64, 369, 656)]
    [InlineData(1920, 1080, 64, 571, 1016)] // larger than asked where there is room
    [InlineData(1280, 1024, 64, 540, 960)]
    [InlineData(1080, 1920, 64, 1044, 1856)] // a portrait monitor
    public void The_portrait_window_is_the_largest_of_its_shape_in_the_work_area(int monitorW, int monitorH, int reserved, int w, int h)
    {
        var area = WindowFit.WorkArea(monitorW, monitorH, reserved)!.Value;
        var size = WindowFit.Largest(540, 960, area);
        Assert.Equal((w, h), size);
        Assert.True(size.Width <= area.Width && size.Height <= area.Height);
    }

    [Theory]
    [InlineData(540, 960, 1280, 960, 960, 540)]     // room enough: the sides swap, same scale
    [InlineData(396, 704, 1366, 704, 704, 396)]
    [InlineData(1044, 1856, 1080, 1856, 1080, 607)] // a portrait monitor: the landscape turn shrinks to its width
    [InlineData(960, 540, 1280, 960, 540, 960)]     // back to portrait
    public void A_turn_swaps_the_sides_and_stays_within_the_work_area(int w, int h, int areaW, int areaH, int tw, int th)
    {
        var turned = WindowFit.Turned(w, h, (areaW, areaH));
        Assert.Equal((tw, th), turned);
        Assert.True(turned.Width <= areaW && turned.Height <= areaH);
    }

    [Fact]
    public void An_unknown_monitor_leaves_the_size_as_set()
    {
        Assert.Null(WindowFit.WorkArea(0, 0, 64));
        Assert.Equal((960, 540), WindowFit.Turned(540, 960, null));
    }
}
