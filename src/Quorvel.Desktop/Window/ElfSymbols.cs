using System.Text;

namespace Quorvel.Desktop.Window;

/// <summary>
/// Reads the full symbol table of an ELF64 shared library file: also the functions it does not export, whose
/// addresses are then their offset from one that it does.
/// </summary>
public static class ElfSymbols
{
    private const uint SymbolTableSection = 2;

    /// <summary>Symbol values by name, for the given names only; empty when the file has no symbol table.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var file = File.ReadAllBytes(path);
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2)
        {
            return found;
        }

        var sectionsAt = (long)BitConverter.ToUInt64(file, 0x28);
        int sectionSize = BitConverter.ToUInt16(file, 0x3A);
        int sectionCount = BitConverter.ToUInt16(file, 0x3C);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = sectionsAt + i * sectionSize;
            if (BitConverter.ToUInt32(file, (int)header + 4) != SymbolTableSection)
            {
                continue;
            }

            var offset = (long)BitConverter.ToUInt64(file, (int)header + 0x18);
            var size = (long)BitConverter.ToUInt64(file, (int)header + 0x20);
            var link = BitConverter.ToUInt32(file, (int)header + 0x28);
            var entrySize = (long)BitConverter.ToUInt64(file, (int)header + 0x38);
            var namesAt = (long)BitConverter.ToUInt64(file, (int)(sectionsAt + link * sectionSize) + 0x18);
            for (var entry = offset; entry + entrySize <= offset + size; entry += entrySize)
            {
                var name = CString(file, namesAt + BitConverter.ToUInt32(file, (int)entry));
                if (names.Contains(name))
                {
                    found[name] = BitConverter.ToUInt64(file, (int)entry + 8);
                }
            }
        }

        return found;
    }

    private static string CString(byte[] file, long at)
    {
        var end = Array.IndexOf(file, (byte)0, (int)at);
        return Encoding.ASCII.GetString(file, (int)at, Math.Max(0, end - (int)at));
    }
}
