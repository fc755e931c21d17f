/*
 * Packs raw RGBA pixels into a PNG and wraps finished PNGs in ICO or ICNS containers, all in
 * memory. Png writes its parts through Chunk, which adds length and checksum; Ico and Icns copy
 * the given PNG bytes unchanged behind their own headers. Byte order differs: PNG and ICNS numbers
 * are big-endian, while ICO numbers go through BinaryWriter, which is little-endian.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Loopcatch.Icons;

/// <summary>PNG, ICO and ICNS containers, each holding PNG images: enough for Windows (Vista on) and macOS (10.7 on).</summary>
public static class IconFiles
{
    /// <summary>
    /// Rows in rgba lie top to bottom without padding, so it must hold width * height * 4 bytes;
    /// with fewer, a row write throws.
    /// </summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // The compressor writes its last bytes on disposal, so this block must end before raw is
        // read.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        // Image data follows the 6-byte header and a 16-byte entry per image: seven images put the
        // first at 6 + 112 = 118.
        var offset = 6 + 16 * images.Count;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images) w.Write(data);
        return ico.ToArray();
    }

    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        using var icns = new MemoryStream();
        // Lengths include their own 8-byte headers: PNGs of 100 and 200 bytes give 8 + 108 + 208 =
        // 324.
        var total = 8 + images.Sum(i => 8 + i.Png.Length);
        Tag(icns, "icns", total);
        foreach (var (type, data) in images)
        {
            Tag(icns, type, 8 + data.Length);
            icns.Write(data);
        }
        return icns.ToArray();
    }

    /// <summary>
    /// The type must be four ASCII characters, or the 8 bytes counted for a header are wrong.
    /// </summary>
    private static void Tag(Stream s, string type, int length)
    {
        s.Write(Encoding.ASCII.GetBytes(type));
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, length);
        s.Write(n);
    }

    /// <summary>
    /// Unlike in Tag, the length counts the data alone; the checksum covers type and data but not
    /// the length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        s.Write(typeBytes);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typeBytes, data));
        s.Write(n);
    }

    /// <summary>
    /// One CRC-32 step for each byte value, worked out bit by bit. Entry 128 shifts down to 1 in
    /// seven rounds, and the eighth makes it 0xEDB88320.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(i =>
    {
        var c = (uint)i;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] type, byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
