using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Casino.Engine.Render;

/// <summary>
/// The addresses of the few GLFW functions the button hook needs, inside the raylib library that
/// is loaded: read from the library file's ELF symbol table (GLFW's functions are built in but not
/// exported) and placed by comparing two exported raylib functions with their table entries.
/// </summary>
internal sealed class RaylibGlfw
{
    private static readonly string[] Needed =
        ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwGetWindowUserPointer", "glfwSetWindowUserPointer"];

    private static readonly string[] Anchors = ["PollInputEvents", "InitWindow"];

    /// <summary>The functions in the loaded raylib, found once (after the names above); null where they cannot be.</summary>
    public static readonly RaylibGlfw? Library = Find();

    public required nint GetCurrentContext { get; init; }
    public required nint SetMouseButtonCallback { get; init; }
    public required nint GetWindowUserPointer { get; init; }
    public required nint SetWindowUserPointer { get; init; }

    private static RaylibGlfw? Find()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint handle)) return null;
            if (LoadedPath("libraylib") is not { } path) return null;
            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), [.. Needed, .. Anchors]);
            return Locate(symbols, name => NativeLibrary.TryGetExport(handle, name, out nint a) ? a : 0);
        }
        catch (Exception e)
        {
            // the hook is an extra: without it the buttons are read as raylib polls them
            Casino.Engine.Diagnostics.Log.Warning("GLFW functions not found in raylib: " + e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Places the table's entries in memory: each exported anchor gives the load address (its address
    /// less its table value), and they must agree, or the table is not the loaded library's.
    /// </summary>
    internal static RaylibGlfw? Locate(IReadOnlyDictionary<string, ulong> symbols, Func<string, nint> export)
    {
        long? load = null;
        foreach (var anchor in Anchors)
        {
            nint address = export(anchor);
            if (address == 0 || !symbols.TryGetValue(anchor, out ulong value)) return null;
            long here = address - (long)value;
            if (load is { } l && l != here) return null;
            load = here;
        }
        foreach (var name in Needed)
            if (!symbols.TryGetValue(name, out ulong v) || v == 0) return null;
        nint At(string name) => (nint)(load!.Value + (long)symbols[name]);
        return new RaylibGlfw
        {
            GetCurrentContext = At("glfwGetCurrentContext"),
            SetMouseButtonCallback = At("glfwSetMouseButtonCallback"),
            GetWindowUserPointer = At("glfwGetWindowUserPointer"),
            SetWindowUserPointer = At("glfwSetWindowUserPointer"),
        };
    }

    /// <summary>The file of a loaded library whose name starts so, from the process's memory map.</summary>
    internal static string? LoadedPath(string fileNameStart)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(fileNameStart, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Function symbols of a 64-bit little-endian ELF file, from its full symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>The values of the named function symbols found (defined ones only); empty when the file has no symbol table.</summary>
    public static Dictionary<string, ulong> Read(byte[] file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var span = file.AsSpan();
        if (span.Length < 64 || !span[..4].SequenceEqual("\u007fELF"u8) || span[4] != 2 || span[5] != 1)
            throw new BadImageFormatException("not a 64-bit little-endian ELF file");
        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        ReadOnlySpan<byte> Section(int i) => file.AsSpan(checked((int)(sectionsAt + (long)i * sectionSize)), sectionSize);
        for (int i = 0; i < sectionCount; i++)
        {
            var header = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            int offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            int entry = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]));
            var strings = Section(checked((int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..])));
            int stringsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            if (entry < 24) continue;
            for (int at = offset; at + entry <= offset + size; at += entry)
            {
                var sym = span.Slice(at, entry);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                bool function = (sym[4] & 0xF) == 2;
                if (!function || value == 0 || BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]) == 0) continue;
                int nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                int end = span[nameAt..].IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (names.Contains(name)) found[name] = value;
            }
        }
        return found;
    }
}
