namespace Pelmora.Render.Tests;

/// <summary>The client started with no display says so and exits with an error instead of crashing in the window library.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, "No display to open the window on")]
    [InlineData(":4711", "Cannot open the display DISPLAY=:4711")] // named, but no X server there
    public void Without_a_display_the_client_exits_non_zero_with_a_clear_message(string? display, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("pelmora-nodisplay-");
        try
        {
            var (exit, output) = WindowShot.Run("dotnet", [WindowShot.AppDll(), "--data-dir", Path.Combine(dir.FullName, "data")],
                TimeSpan.FromSeconds(60), new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XDG_DATA_HOME"] = Path.Combine(dir.FullName, "user-data") });
            Assert.True(exit == 1, $"exit {exit}:\n{output}");
            Assert.Contains(message, output);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
