using System.Buffers.Binary;
using System.Text;

namespace PeepRush.App.Input;

/// <summary>The values (addresses relative to the load base) of named symbols in a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2; // SHT_SYMTAB

    /// <summary>The value of each name found, in the order asked; 0 where a name is missing or the file is not such an ELF file.</summary>
    public static ulong[] Find(string path, params string[] names)
    {
        var values = new ulong[names.Length];
        byte[] elf = File.ReadAllBytes(path);
        ReadOnlySpan<byte> f = elf;
        if (f.Length < 64 || f[0] != 0x7F || !f[1..4].SequenceEqual("ELF"u8) || f[4] != 2 || f[5] != 1) return values;

        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        for (int s = 0; s < sections; s++)
        {
            ReadOnlySpan<byte> header = Section(f, sectionTable, sectionSize, s);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            ReadOnlySpan<byte> symbols = Body(f, header);
            ReadOnlySpan<byte> strings = Body(f, Section(f, sectionTable, sectionSize, (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..])));
            for (int at = 0; at + 24 <= symbols.Length; at += 24)
            {
                ReadOnlySpan<byte> sym = symbols.Slice(at, 24);
                ReadOnlySpan<byte> name = strings[(int)BinaryPrimitives.ReadUInt32LittleEndian(sym)..];
                name = name[..name.IndexOf((byte)0)];
                for (int n = 0; n < names.Length; n++)
                    if (values[n] == 0 && name.SequenceEqual(Encoding.ASCII.GetBytes(names[n])))
                        values[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return values;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> f, ulong table, int size, int index) =>
        f.Slice(checked((int)table + index * size), size);

    private static ReadOnlySpan<byte> Body(ReadOnlySpan<byte> f, ReadOnlySpan<byte> header) =>
        f.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..])));
}
