using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Hueline.Desktop.Tests.Support;

/// <summary>The Win32 resources of a program file (icons, manifest, version), by type and id, first language.</summary>
public static class PeResources
{
    public const int Icon = 3, GroupIcon = 14, Manifest = 24;

    public static Dictionary<(int type, int id), byte[]> Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var found = new Dictionary<(int, int), byte[]>();
        if (dir.Size == 0) return found;
        var root = pe.GetSectionData(dir.RelativeVirtualAddress).GetContent().ToArray();
        foreach (var (type, typeDir) in Entries(root, 0))
            foreach (var (id, idDir) in Entries(root, typeDir & 0x7FFFFFFF))
            {
                var (_, leaf) = Entries(root, idDir & 0x7FFFFFFF).First();   // the first language
                int rva = BinaryPrimitives.ReadInt32LittleEndian(root.AsSpan(leaf));
                int size = BinaryPrimitives.ReadInt32LittleEndian(root.AsSpan(leaf + 4));
                found[(type, id)] = pe.GetSectionData(rva).GetContent(0, size).ToArray();
            }
        return found;
    }

    // A directory's entries: name or id, and the offset of what it points at (high bit: another directory).
    private static IEnumerable<(int id, int target)> Entries(byte[] data, int at)
    {
        var span = data.AsSpan();
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 12)..]) + BinaryPrimitives.ReadUInt16LittleEndian(span[(at + 14)..]);
        var list = new List<(int, int)>();
        for (int i = 0; i < count; i++)
        {
            int e = at + 16 + 8 * i;
            list.Add((BinaryPrimitives.ReadInt32LittleEndian(span[e..]), BinaryPrimitives.ReadInt32LittleEndian(span[(e + 4)..])));
        }
        return list;
    }
}
