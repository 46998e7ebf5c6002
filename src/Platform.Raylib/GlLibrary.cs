using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>Entry points of the GL library raylib loaded, for the few calls raylib does not wrap.</summary>
internal static class GlLibrary
{
    /// <summary>The address of <paramref name="function"/>, or zero where no GL library offers it.</summary>
    public static IntPtr Find(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn))
            {
                return fn;
            }
        }

        return IntPtr.Zero;
    }
}
