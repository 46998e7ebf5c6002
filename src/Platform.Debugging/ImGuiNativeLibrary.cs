/*
 * Takes over the loading of cimgui for the ImGui assembly and, on Linux, falls back to a patched
 * copy when the normal load fails. Install has to run before the first native ImGui call, and once
 * only, because a second resolver for the same assembly throws. From then on Resolve tries the
 * normal load first; WriteCompatibleCopy reads the shipped file, has Patch edit its ELF tables in
 * memory and stores the result. The edits overwrite fields in place, so the file keeps its length
 * and its offsets stay valid.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using ImGuiNET;
using Platform.Logging;

namespace Platform.Debugging;

/// <summary>
/// Loads Dear ImGui's native library. The package's Linux build asks for glibc 2.38 for two calls only
/// (<c>sscanf</c> under its C23 name and <c>fmodf</c> under its newest version); where the system's glibc is older,
/// a copy that asks for the same calls under glibc's base version is written to the user's local data folder and loaded instead.
/// </summary>
internal static class ImGuiNativeLibrary
{
    private const string LibraryName = "cimgui";
    private const uint VersionNeedSection = 0x6ffffffe;
    private const uint DynamicSymbolSection = 11;
    private const string NewVersion = "GLIBC_2.38";
    private const string BaseVersion = "GLIBC_2.2.5";
    private const string C23Prefix = "__isoc23_";

    public static void Install() => NativeLibrary.SetDllImportResolver(typeof(ImGui).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != LibraryName)
        {
            return IntPtr.Zero;
        }

        // Off Linux a failed load returns a zero handle, which sends the runtime on to its own
        // probing and its usual error.
        if (NativeLibrary.TryLoad(name, assembly, searchPath, out var handle) || !OperatingSystem.IsLinux())
        {
            return handle;
        }

        var original = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "lib" + LibraryName + ".so");
        try
        {
            var folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "dear-imgui");
            return NativeLibrary.Load(WriteCompatibleCopy(original, folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or InvalidDataException)
        {
            Log.Error($"Debug console: Dear ImGui's native library {original} could not be loaded: {e.Message}");
            throw new DllNotFoundException($"Dear ImGui's native library {original} could not be loaded: {e.Message}", e);
        }
    }

    // The copy is loaded as code, so it lives in the user's own folder (never a shared temporary one), and a copy
    // already there is used only when it is byte for byte the one this build would write.
    [SupportedOSPlatform("linux")]
    internal static string WriteCompatibleCopy(string original, string folder)
    {
        var bytes = File.ReadAllBytes(original);
        // Hashed before patching, so the name follows the shipped build and a different build gets
        // a file of its own. Eight bytes give 16 hex digits.
        var hash = Convert.ToHexString(SHA256.HashData(bytes), 0, 8);
        Patch(bytes, original);
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var target = Path.Combine(folder, $"lib{LibraryName}-{hash}-glibc2.2.5.so");
        if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
        {
            return target;
        }

        // Written beside the target and then renamed over it, so another process finds either the
        // former file or the complete new one. The process id keeps two instances starting
        // together from writing to the same partial file.
        var partial = target + "." + Environment.ProcessId + ".part";
        File.WriteAllBytes(partial, bytes);
        File.Move(partial, target, overwrite: true);
        return target;
    }

    /// <summary>Points every need of glibc 2.38 at the base version, and the C23 names at the plain ones.</summary>
    private static void Patch(byte[] elf, string path)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        }

        // The ELF header gives the section table's file offset, the size of one entry and the
        // number of entries.
        var sectionsAt = (int)U64(elf, 0x28);
        var sectionSize = U16(elf, 0x3A);
        var sectionCount = U16(elf, 0x3C);
        var patched = 0;
        for (var i = 0; i < sectionCount; i++)
        {
            var header = sectionsAt + (i * sectionSize);
            var type = U32(elf, header + 4);
            var offset = (int)U64(elf, header + 24);
            var size = (int)U64(elf, header + 32);
            var link = (int)U32(elf, header + 40);
            var info = (int)U32(elf, header + 44);
            // A section's link is the index of its string table, whose file offset stands 24 bytes
            // into that section's own header. Names in both patched tables are offsets from there.
            // For other section types the value is read but not used.
            var strings = (int)U64(elf, sectionsAt + (link * sectionSize) + 24);
            if (type == VersionNeedSection)
            {
                // For this section type, info holds the number of needed libraries, which ends the
                // walk.
                patched += PatchVersionNeeds(elf, offset, info, strings, path);
            }
            else if (type == DynamicSymbolSection)
            {
                patched += PatchSymbolNames(elf, offset, size, strings);
            }
        }

        // With nothing to patch, the copy would equal the file that has just failed to load, so
        // the cause must lie elsewhere.
        if (patched == 0)
        {
            throw new InvalidDataException($"{path} asks for no glibc version this system lacks, yet it did not load");
        }
    }

    /// <summary>
    /// Walks two nested chains: one entry per needed library, and under it one record per version
    /// asked of that library. Each step is a byte distance from the current record, not an index. A
    /// matching record gets both a new hash and a new name offset, because the loader checks the
    /// two together. Returns the number of records changed.
    /// </summary>
    private static int PatchVersionNeeds(byte[] elf, int at, int count, int strings, string path)
    {
        // The base name must already be in the file, since adding a string would shift everything
        // behind it.
        var baseName = FindString(elf, strings, BaseVersion) ?? throw new InvalidDataException($"{path} names no {BaseVersion}");
        var patched = 0;
        for (var n = 0; n < count; n++)
        {
            var auxCount = U16(elf, at + 2);
            var aux = at + (int)U32(elf, at + 8);
            for (var a = 0; a < auxCount; a++)
            {
                if (ReadString(elf, strings + (int)U32(elf, aux + 8)) == NewVersion)
                {
                    Write32(elf, aux, ElfHash(BaseVersion));
                    Write32(elf, aux + 8, (uint)(baseName - strings));
                    patched++;
                }

                aux += (int)U32(elf, aux + 12);
            }

            at += (int)U32(elf, at + 12);
        }

        return patched;
    }

    private static int PatchSymbolNames(byte[] elf, int at, int size, int strings)
    {
        var patched = 0;
        // A 64-bit symbol record takes 24 bytes and starts with the offset of its name; the
        // condition leaves out an incomplete last record.
        for (var symbol = at; symbol + 24 <= at + size; symbol += 24)
        {
            var name = U32(elf, symbol);
            // Only the offset changes, not the text: the prefix has 9 characters, so a name at
            // offset 100 becomes 109 and "__isoc23_sscanf" is read as "sscanf".
            if (ReadString(elf, strings + (int)name).StartsWith(C23Prefix, StringComparison.Ordinal))
            {
                // The plain name is the tail of the C23 one.
                Write32(elf, symbol, name + (uint)C23Prefix.Length);
                patched++;
            }
        }

        return patched;
    }

    /// <summary>
    /// Returns a position in the file, not in the table, which is why the caller subtracts the
    /// table's start. A zero byte is required before and after the text, so a longer name that
    /// merely contains it does not match.
    /// </summary>
    private static int? FindString(byte[] elf, int strings, string text)
    {
        var wanted = Encoding.ASCII.GetBytes(text + "\0");
        for (var i = strings + 1; i + wanted.Length <= elf.Length; i++)
        {
            if (elf[i - 1] == 0 && elf.AsSpan(i, wanted.Length).SequenceEqual(wanted))
            {
                return i;
            }
        }

        return null;
    }

    private static string ReadString(byte[] elf, int at)
    {
        var end = Array.IndexOf(elf, (byte)0, at);
        return Encoding.ASCII.GetString(elf, at, end - at);
    }

    /// <summary>
    /// The standard ELF hash, which must agree with the one the loader computes. Each character
    /// shifts the value by four bits; whatever reaches the top four bits is folded into bits 4 to 7
    /// and cleared, so the result stays below 2^28. "GL" gives 0x47, then 0x470 + 0x4C = 0x4BC.
    /// </summary>
    private static uint ElfHash(string name)
    {
        uint h = 0;
        foreach (var c in name)
        {
            h = (h << 4) + c;
            var g = h & 0xf0000000;
            if (g != 0)
            {
                h ^= g >> 24;
            }

            h &= ~g;
        }

        return h;
    }

    private static ushort U16(byte[] b, int at) => BitConverter.ToUInt16(b, at);

    private static uint U32(byte[] b, int at) => BitConverter.ToUInt32(b, at);

    private static ulong U64(byte[] b, int at) => BitConverter.ToUInt64(b, at);

    private static void Write32(byte[] b, int at, uint value) => BitConverter.TryWriteBytes(b.AsSpan(at, 4), value);
}
