using System.Runtime.InteropServices;
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Storage;

/// <summary>
/// Keeps the data folder readable by the user only: the device id alone signs the device in, and the folder
/// also holds the run log, caches and the preferences. <see cref="Restrict"/> runs once at start-up: files the
/// process creates from then on are private (the process's file-creation mask becomes 077, for every writer
/// at once), and what an earlier version left with wider modes is tightened (folders 700, files 600).
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode UserOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode UserOnlyFolder = UserOnlyFile | UnixFileMode.UserExecute;

    public static void Restrict(string root)
    {
        if (OperatingSystem.IsWindows()) return;
        _ = NativeMethods.umask(0b000_111_111); // 077: no bits for group and others
        try
        {
            Directory.CreateDirectory(root, UserOnlyFolder);
            Tighten(new DirectoryInfo(root));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"data folder modes cannot be set ({e.Message})");
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Tighten(DirectoryInfo folder)
    {
        if (folder.UnixFileMode != UserOnlyFolder) folder.UnixFileMode = UserOnlyFolder;
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            // A link is not followed: what it points at is not ours to change.
            if (entry.LinkTarget is not null) continue;
            if (entry is DirectoryInfo sub) Tighten(sub);
            else if ((entry.UnixFileMode & ~UserOnlyFolder) != 0) entry.UnixFileMode &= UserOnlyFolder;
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = false)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern uint umask(uint mask);
    }
}
