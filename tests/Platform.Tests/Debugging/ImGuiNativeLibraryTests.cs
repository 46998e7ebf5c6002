/*
 * Checks the adapted copy of the native ImGui library made on Linux: its folder is open to its
 * user alone, a file with wrong content is replaced, and a good one is left untouched.
 */
using Platform.Debugging;

namespace Platform.Tests.Debugging;

public sealed class ImGuiNativeLibraryTests : IDisposable
{
    /// <summary>
    /// The random name gives each test a folder that does not exist yet, so its permissions come
    /// from the code under test.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "imgui-copy-" + Guid.NewGuid().ToString("N"));
    private readonly string _original = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libcimgui.so");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheCompatibleCopy_IsWrittenToAPrivateFolder_AndAFileNotWrittenByIt_IsReplacedBeforeLoading()
    {
        // The copy exists for Linux's glibc only.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var copy = ImGuiNativeLibrary.WriteCompatibleCopy(_original, _folder);
        var written = File.ReadAllBytes(copy);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_folder));
        // The copy is altered, not a plain duplicate.
        Assert.NotEqual(File.ReadAllBytes(_original), written);

        // Something else put at the copy's name is never what gets loaded.
        File.WriteAllBytes(copy, [0x7f, (byte)'E', (byte)'L', (byte)'F', 1, 2, 3]);
        Assert.Equal(copy, ImGuiNativeLibrary.WriteCompatibleCopy(_original, _folder));
        Assert.Equal(written, File.ReadAllBytes(copy));

        // A good copy is kept as it is.
        var stamp = File.GetLastWriteTimeUtc(copy);
        // Set back an hour, so that a rewrite would show as a newer time even if it happened
        // within the clock's resolution.
        File.SetLastWriteTimeUtc(copy, stamp.AddHours(-1));
        ImGuiNativeLibrary.WriteCompatibleCopy(_original, _folder);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(copy));
    }
}
