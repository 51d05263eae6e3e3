/*
 * Finds the link-time values of chosen symbols by parsing an ELF file's bytes, which also reaches
 * symbols the library does not export. Read checks the file header, walks the section headers to
 * the symbol tables, and compares the entry names, held in a linked string table, with the
 * requested ones. MouseButtonEvents adds a load base to the values to get live addresses, and
 * gives up when one is 0.
 */
using System.Buffers.Binary;
using System.Text;

namespace RallyMerge.Desktop.Platform;

/// <summary>Values of named symbols in the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymTab = 2; // SHT_SYMTAB

    /// <summary>Each name with its value; 0 for a name the table lacks (or a file without one).</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        // Zero doubles as the not-found mark; a name passed twice makes ToDictionary throw.
        var found = names.ToDictionary(n => n, _ => 0UL);
        var f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            throw new BadImageFormatException($"{path} is not a 64-bit little-endian ELF file");
        var shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28));
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3A));
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
        // The slices below take 64 bytes per section header, so smaller entries are refused.
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > f.Length)
            throw new BadImageFormatException($"{path}: section headers out of the file");
        Span<byte> key = stackalloc byte[256];
        for (var s = 0; s < shnum; s++)
        {
            var h = f.AsSpan((int)(shoff + (long)s * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(h[4..]) != SymTab)
                continue;
            var off = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(h[0x28..]);
            var entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(h[0x38..]);
            // A table failing these bounds is skipped without an exception, leaving its names at
            // 0; 24 bytes is one symbol entry.
            if (link >= shnum || entsize < 24 || off + size > f.Length)
                continue;
            // The link field is the index of the section that holds this table's names.
            var sh = f.AsSpan((int)(shoff + (long)link * shentsize), 64);
            var stroff = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            var strsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            if (stroff + strsize > f.Length)
                continue;
            var strings = f.AsSpan((int)stroff, (int)strsize);
            for (var e = off; e + entsize <= off + size; e += entsize)
            {
                var sym = f.AsSpan((int)e, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length)
                    continue;
                var rest = strings[nameAt..];
                // Names end at a zero byte: in the bytes 0 f o o 0 b a r 0, nameAt 5 gives bar.
                var end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                foreach (var n in names)
                {
                    // The first non-zero value wins, and unequal lengths are dropped before any
                    // encoding.
                    if (found[n] != 0 || n.Length != name.Length)
                        continue;
                    var k = key[..Encoding.ASCII.GetBytes(n, key)];
                    if (name.SequenceEqual(k))
                        found[n] = value;
                }
            }
        }
        return found;
    }
}
