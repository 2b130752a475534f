/*
 * Finds where named functions sit in a native library, including ones it does not export;
 * GlfwInputEvents uses the values to work out addresses in the loaded raylib. Read checks the file
 * header, walks the section headers to each symbol table and looks its entries up in the linked
 * string table. Slice bounds these ranges and throws InvalidDataException for one outside the
 * file, which that caller catches.
 */
using System.Buffers.Binary;
using System.Text;

namespace Stickshot.App.Input;

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's symbol table.</summary>
public static class ElfSymbols
{
    /// <summary>
    /// The section type of the full symbol table; a stripped file has none, and Read then gives
    /// null.
    /// </summary>
    const uint SymbolTable = 2;

    /// <summary>The value of each name, or null when the file is no such ELF file or lacks one of the names.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        // The length test comes first because the header fields below are read at fixed offsets
        // within 64 bytes. Byte 4 is the class (2: 64-bit), byte 5 the byte order (1:
        // little-endian).
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 || span[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < sectionCount; s++)
        {
            var header = Slice(span, sectionsAt + (ulong)(s * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            // A symbol table's link field is the index of the section holding its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = Slice(span, sectionsAt + (ulong)(link * sectionSize), 64);
            var strings = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]),
                BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            var table = Slice(span, offset, size);
            // Entries are 24 bytes; a partial one at the end is ignored.
            for (int at = 0; at + 24 <= table.Length; at += 24)
            {
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(table[at..]);
                // Offset 0 means no name.
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                // If a name occurs twice, the later entry wins.
                if (wanted.Contains(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(table[(at + 8)..]);
            }
        }
        return found.Count == wanted.Count ? found : null;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, ulong offset, ulong length)
    {
        // Subtracting avoids the wrap that offset + length could suffer. For 100 bytes, offset 40
        // and length 70 fail because 70 > 60.
        if (offset > (ulong)span.Length || length > (ulong)span.Length - offset)
            throw new InvalidDataException("An ELF section lies outside the file.");
        return span.Slice((int)offset, (int)length);
    }
}
