using System.Buffers.Binary;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The two icon files that hold one picture per size, each picture a whole PNG: the Windows
/// icon an executable carries (<c>.ico</c>) and the macOS one an application bundle carries
/// (<c>.icns</c>). Both systems read PNG entries directly, so no other image format is made.
/// </summary>
internal static class IconContainers
{
    /// <summary>The sizes of the Windows icon: the shell's small and large icons and its views.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The macOS icon's entries: each type code and the pixels it holds (the "@2x" types at twice their point size).</summary>
    public static readonly (string Type, int Size)[] MacSizes =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64),
        ("ic07", 128), ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    /// <summary>An <c>.ico</c> of <paramref name="pictures"/> (square PNGs by size, 256 at most).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        const int header = 6, entry = 16;
        var length = header + (entry * pictures.Count) + pictures.Sum(p => p.Png.Length);
        var ico = new byte[length];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        var offset = header + (entry * pictures.Count);
        for (var i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            var at = span[(header + (entry * i))..];
            // A width and height of 0 stand for 256.
            at[0] = (byte)(size & 0xFF);
            at[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(at[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(at[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(at[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(at[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return ico;
    }

    /// <summary>An <c>.icns</c> of <paramref name="entries"/> (a type code and its PNG each).</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        const int header = 8;
        var length = header + entries.Sum(e => header + e.Png.Length);
        var icns = new byte[length];
        var span = icns.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)length);
        var offset = header;
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4 || !type.All(char.IsAscii))
                throw new ArgumentException($"'{type}' is not a four-letter icon type", nameof(entries));
            for (var c = 0; c < 4; c++)
                span[offset + c] = (byte)type[c];
            // An entry's length counts its own eight-byte header.
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(header + png.Length));
            png.CopyTo(span[(offset + header)..]);
            offset += header + png.Length;
        }
        return icns;
    }
}
