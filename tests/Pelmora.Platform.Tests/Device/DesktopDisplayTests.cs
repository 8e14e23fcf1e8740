using Pelmora.Platform.Device;

namespace Pelmora.Platform.Tests.Device;

public sealed class DesktopDisplayTests
{
    [Theory]
    [InlineData(":0", null, true, true)]          // X11
    [InlineData(":0", null, false, false)]        // a named X display that does not answer
    [InlineData(":0", "wayland-0", false, false)] // the window library speaks X11: a dead DISPLAY fails even beside Wayland
    [InlineData(null, "wayland-0", false, true)]  // Wayland
    [InlineData(null, null, true, false)]         // a console or a service: no window can open
    [InlineData("", " ", true, false)]            // set but empty counts as none
    public void A_window_needs_an_X11_display_that_answers_or_Wayland(string? display, string? wayland, bool x11Answers, bool present)
    {
        var asked = new List<string>();
        var reason = DesktopDisplay.MissingReason(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            name => { asked.Add(name); return x11Answers ? null : "no X server answers there"; });
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(present, reason is null);
        if (!present) Assert.Contains("DISPLAY", reason);
        if (!string.IsNullOrWhiteSpace(display)) Assert.Equal([display], asked);
        if (!x11Answers && !string.IsNullOrWhiteSpace(display)) Assert.Contains("DISPLAY=" + display, reason);
    }
}
