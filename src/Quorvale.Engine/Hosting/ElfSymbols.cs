/*
 * Loads the whole file into memory and checks its header, then walks the section headers in file
 * order and searches each symbol table for the wanted names. A symbol holds only an offset into a
 * separate string table, so that table is located first through the section's link field. Offsets
 * and sizes read from the file go through TrySlice, and a section that doesn't fit is skipped
 * while the scan goes on.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorvale.Engine.Hosting;

/// <summary>
/// Reads the full symbol table (.symtab, local symbols included) of a 64-bit little-endian
/// ELF file: the file offsets of functions a shared library keeps but does not export.
/// Returns nothing for any other kind of file or a stripped one; it never throws on bad input.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The value (address relative to the file's load base) of each wanted name found.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return found;
        }
        // The 0x40-byte minimum is the size of the ELF64 header, so the fixed reads at 0x28 and
        // 0x3C below stay in range.
        ReadOnlySpan<byte> elf = file;
        // Magic, 64-bit class, little-endian data.
        if (elf.Length < 0x40 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            if (!TrySlice(elf, sectionTable + ((ulong)i * SectionHeaderSize), SectionHeaderSize, out ReadOnlySpan<byte> header)
                || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection)
            {
                continue;
            }
            ulong symbolsAt = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong symbolsSize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            uint stringsIndex = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (!TrySlice(elf, sectionTable + ((ulong)stringsIndex * SectionHeaderSize), SectionHeaderSize, out ReadOnlySpan<byte> stringsHeader)
                || !TrySlice(elf, BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]), out ReadOnlySpan<byte> strings)
                || !TrySlice(elf, symbolsAt, symbolsSize, out ReadOnlySpan<byte> symbols))
            {
                continue;
            }
            // Stops before a partial last entry: 50 bytes of symbols give two entries and 2 bytes
            // are ignored.
            for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = symbols.Slice(s, SymbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // Value 0 is how undefined symbols such as imports appear, and name offset 0 means
                // unnamed. An offset above int.MaxValue turns negative in the cast and is dropped
                // here too.
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length)
                {
                    continue;
                }
                ReadOnlySpan<byte> rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(name))
                {
                    // Local symbols may share a name; the first one met is kept.
                    found.TryAdd(name, value);
                }
            }
        }
        return found;
    }

    private static bool TrySlice(ReadOnlySpan<byte> file, ulong offset, ulong length, out ReadOnlySpan<byte> slice)
    {
        // Subtracting from the file length, rather than adding offset and length, can't overflow:
        // with 100 bytes, offset 90 and length 20, 20 > 10 fails. Passing also proves both values
        // fit the int casts.
        if (offset > (ulong)file.Length || length > (ulong)file.Length - offset)
        {
            slice = default;
            return false;
        }
        slice = file.Slice((int)offset, (int)length);
        return true;
    }
}
