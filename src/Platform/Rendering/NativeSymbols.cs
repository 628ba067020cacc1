using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Rendering;

/// <summary>
/// Finds a function that a loaded native library keeps to itself: its address from the library's
/// own ELF symbol table (which a library that is not stripped carries), offset by where the library
/// was loaded. Used for the window library's built-in GLFW, whose functions are not exported.
/// Linux only; anything unexpected answers zero, and the caller goes without.
/// </summary>
internal static class NativeSymbols
{
    const uint SymbolTableSection = 2;
    const int FunctionSymbol = 2;

    // Section headers hold at most this many entries in a library we would read.
    const int MaxSections = 4096;

    /// <summary>
    /// The address of the function named <paramref name="name"/> in the library that holds the
    /// exported function at <paramref name="exported"/> (named <paramref name="exportedName"/>,
    /// which checks that the table and the loaded code agree), or zero.
    /// </summary>
    public static IntPtr Find(IntPtr exported, string exportedName, string name)
    {
        if (!OperatingSystem.IsLinux() || exported == IntPtr.Zero)
        {
            return IntPtr.Zero;
        }
        try
        {
            if (dladdr(exported, out var info) == 0 || info.FileName == IntPtr.Zero)
            {
                return IntPtr.Zero;
            }
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null || !File.Exists(path))
            {
                return IntPtr.Zero;
            }
            var image = File.ReadAllBytes(path);
            long wanted = FunctionOffset(image, name);
            long check = FunctionOffset(image, exportedName);
            if (wanted <= 0 || check <= 0 || info.Base + (nint)check != exported)
            {
                return IntPtr.Zero;
            }
            return info.Base + (nint)wanted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    // The value of a function symbol in a 64-bit little-endian ELF image's symbol table, or 0.
    static long FunctionOffset(byte[] image, string name)
    {
        var span = image.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            return 0;
        }
        long sectionTable = BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (entrySize < 64 || sections > MaxSections || sectionTable <= 0 || sectionTable + (long)sections * entrySize > span.Length)
        {
            return 0;
        }
        var target = Encoding.ASCII.GetBytes(name);
        for (int s = 0; s < sections; s++)
        {
            var header = span.Slice((int)(sectionTable + (long)s * entrySize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection)
            {
                continue;
            }
            long offset = BinaryPrimitives.ReadInt64LittleEndian(header[0x18..]);
            long size = BinaryPrimitives.ReadInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            long symbolSize = BinaryPrimitives.ReadInt64LittleEndian(header[0x38..]);
            if (link >= sections || symbolSize < 24 || offset < 0 || offset + size > span.Length)
            {
                return 0;
            }
            var strings = span.Slice((int)(sectionTable + (long)link * entrySize), 64);
            long stringsOffset = BinaryPrimitives.ReadInt64LittleEndian(strings[0x18..]);
            long stringsSize = BinaryPrimitives.ReadInt64LittleEndian(strings[0x20..]);
            if (stringsOffset < 0 || stringsOffset + stringsSize > span.Length)
            {
                return 0;
            }
            var names = span.Slice((int)stringsOffset, (int)stringsSize);
            for (long at = offset; at + symbolSize <= offset + size; at += symbolSize)
            {
                var symbol = span.Slice((int)at, 24);
                if ((symbol[4] & 0xF) != FunctionSymbol)
                {
                    continue;
                }
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt + target.Length >= names.Length || !names.Slice(nameAt, target.Length).SequenceEqual(target) || names[nameAt + target.Length] != 0)
                {
                    continue;
                }
                return BinaryPrimitives.ReadInt64LittleEndian(symbol[8..]);
            }
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    static extern int dladdr(IntPtr address, out DlInfo info);
}
