using System.Diagnostics;

namespace Platform.Tests.Storage;

/// <summary>
/// Makes a file the system refuses to write: read-only permissions, or for root, whom permissions do not stop,
/// the immutable attribute where the file system and the container allow it.
/// </summary>
internal static class ReadOnlyFile
{
    /// <summary>Why no such file can be made here, or null when it can (asked once, by trying).</summary>
    public static readonly string? Unavailable = Probe();

    public static void Make(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        if (Environment.IsPrivilegedProcess)
        {
            Chattr("+i", path);
        }
    }

    /// <summary>Makes the file writable again, so it can be deleted.</summary>
    public static void Undo(string path)
    {
        if (Environment.IsPrivilegedProcess)
        {
            Chattr("-i", path);
        }

        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    // A failure shows in the probe: the file stays writable.
    private static void Chattr(string change, string path)
    {
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [change, path]) { RedirectStandardError = true });
            chattr!.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return "read-only files are made with Unix permissions";
        }

        var path = Path.Combine(Path.GetTempPath(), $"read-only-probe-{Guid.NewGuid():N}");
        File.WriteAllText(path, "probe");
        try
        {
            Make(path);
            try
            {
                using (File.OpenWrite(path))
                {
                }

                return "running as root where chattr +i is not available: no file here refuses writes";
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }
        finally
        {
            Undo(path);
            File.Delete(path);
        }
    }
}
