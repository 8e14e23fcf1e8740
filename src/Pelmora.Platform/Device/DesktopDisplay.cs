using System.Runtime.InteropServices;

namespace Pelmora.Platform.Device;

/// <summary>
/// Whether there is a desktop display to open the window on. Without one the native window library ends the
/// process inside its own set-up (a crash, not an error), so the window asks here first and fails with the reason.
/// </summary>
public static class DesktopDisplay
{
    /// <summary>Why no window can open, or null when a display is there (or the system always has one).</summary>
    /// <param name="environment">The process environment (tests pass their own).</param>
    /// <param name="x11Problem">Why an X display of that name does not answer, or null when it does; the default asks the X library.</param>
    public static string? MissingReason(Func<string, string?>? environment = null, Func<string, string?>? x11Problem = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        var x11 = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x11))
        {
            // A display that is named but gone (a closed X server, a lost forwarding) crashes the window library
            // just the same, so an X display must answer.
            return (x11Problem ?? X11.Problem)(x11) is { } problem
                ? $"Cannot open the display DISPLAY={x11}: {problem}. Run it in a desktop session or under xvfb-run."
                : null;
        }
        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return null;
        return "No display to open the window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Run it in a desktop session or under xvfb-run.";
    }

    private static class X11
    {
        private const string Library = "libX11.so.6";

        // The probe's connection is kept for the life of the process: an X server whose last client leaves
        // resets itself (Xvfb does), and the window's own connection, made just after, would meet that reset.
        private static IntPtr held;

        /// <summary>Connects to the display and keeps the connection: null when it answers, else why not.</summary>
        public static string? Problem(string name)
        {
            try
            {
                var display = XOpenDisplay(name);
                if (display == IntPtr.Zero) return "no X server answers there";
                var earlier = Interlocked.Exchange(ref held, display);
                if (earlier != IntPtr.Zero) _ = XCloseDisplay(earlier);
                return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"the X library ({Library}) is missing; scripts/setup.sh installs it";
            }
        }

        [DllImport(Library, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern IntPtr XOpenDisplay(string name);

        [DllImport(Library)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        private static extern int XCloseDisplay(IntPtr display);
    }
}
