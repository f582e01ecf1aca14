using System.Buffers.Binary;
using System.Text;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Reads the offsets of named functions from the full symbol table of a 64-bit little-endian ELF shared library.</summary>
/// <remarks>The window library links its window layer in without exporting it; its symbol table still names it.</remarks>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;

    /// <summary>The offset from the load base of each name found; names the table lacks are left out. Empty for a file of another format.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        // Magic, 64-bit class, little-endian.
        if (file.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
        {
            return found;
        }
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n));
        for (var i = 0; i < sectionCount; i++)
        {
            var section = Section(span, sectionsAt, i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
            {
                continue;
            }
            var (symbolsAt, symbolsSize) = Extent(section);
            var strings = Section(span, sectionsAt, (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]));
            var (stringsAt, stringsSize) = Extent(strings);
            var names0 = span.Slice((int)stringsAt, (int)stringsSize);
            for (var at = symbolsAt; at + SymbolSize <= symbolsAt + symbolsSize; at += SymbolSize)
            {
                var symbol = span.Slice((int)at, SymbolSize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= names0.Length)
                {
                    continue;
                }
                var rest = names0[nameAt..];
                var name = rest[..Math.Max(0, rest.IndexOf((byte)0))];
                foreach (var (text, bytes) in wanted)
                {
                    if (name.SequenceEqual(bytes))
                    {
                        found[text] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    }
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, long sectionsAt, int index) =>
        file.Slice((int)(sectionsAt + (long)index * SectionHeaderSize), SectionHeaderSize);

    private static (long At, long Size) Extent(ReadOnlySpan<byte> section) =>
        ((long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]));
}
