using Pelmora.Platform.Device;

namespace Pelmora.Platform.Tests.Device;

public sealed class DesktopDisplayTests
{
    [Theory]
    [InlineData(":0", null, true)]          // X11
    [InlineData(null, "wayland-0", true)]   // Wayland
    [InlineData(null, null, false)]         // a console or a service: no window can open
    [InlineData("", " ", false)]            // set but empty counts as none
    public void A_window_needs_an_X11_or_Wayland_display(string? display, string? wayland, bool present)
    {
        var reason = DesktopDisplay.MissingReason(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(present, reason is null);
        if (!present) Assert.Contains("DISPLAY", reason);
    }
}
