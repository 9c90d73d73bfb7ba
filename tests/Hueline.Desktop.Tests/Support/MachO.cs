/*
 * Recognises little-endian 64-bit Mach-O files and walks their load commands for the minimum macOS
 * version and the presence of a signature. Is reads only the first four bytes, while Read loads
 * the whole file and throws on any other magic. A signature counts as present when its command is
 * there; its contents are not checked.
 */
using System.Buffers.Binary;

namespace Hueline.Desktop.Tests.Support;

/// <summary>What a 64-bit Mach-O file (a macOS program or library) says of itself: the oldest macOS it runs on, and whether it is signed.</summary>
public sealed record MachO(Version minimumMacOS, bool signed)
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint BuildVersion = 0x32, VersionMin = 0x24, CodeSignature = 0x1D;

    public static bool Is(string path)
    {
        using var f = File.OpenRead(path);
        Span<byte> head = stackalloc byte[4];
        return f.Read(head) == 4 && BinaryPrimitives.ReadUInt32LittleEndian(head) == Magic64;
    }

    public static MachO Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic64) throw new InvalidDataException(path + " is not a 64-bit Mach-O file.");
        int commands = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(16));
        // Stays null when the file has neither version command.
        Version minimum = null;
        bool signed = false;
        // Commands start after the 32-byte header; each gives its own length at offset 4, so
        // unknown kinds are stepped over.
        for (int i = 0, at = 32; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at));
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 4));
            // The version is packed: 0x000B0100 decodes to 11.1.0.
            if (cmd == BuildVersion) minimum = Decode(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 12)));
            else if (cmd == VersionMin) minimum = Decode(BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 8)));
            else if (cmd == CodeSignature) signed = true;
            at += size;
        }
        return new MachO(minimum, signed);
    }

    // xxxx.yy.zz in nibbles
    private static Version Decode(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
}
