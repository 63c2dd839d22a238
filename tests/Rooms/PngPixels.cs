/*
 * Turns a PNG file into an array of packed pixels. Read walks the chunks for the header fields and
 * the compressed data, inflates that data, undoes each row's filter and finally packs the bytes.
 * Rows must be decoded top to bottom, since a filter can refer to the row above.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Heliox.Tests.Rooms;

/// <summary>Decodes the PNGs the editor's rasterizer writes (8-bit RGB or RGBA, not interlaced) into RGBA pixels.</summary>
public static class PngPixels
{
    public static (int Width, int Height, uint[] Pixels) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0, colorType = 0;
        // The compressed stream may be split over several IDAT chunks, so they are joined before
        // inflating.
        var data = new MemoryStream();
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var body = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                colorType = body[9];
                if (body[8] != 8 || (colorType != 6 && colorType != 2) || body[12] != 0)
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA PNGs without interlacing are read");
            }
            else if (type == "IDAT") data.Write(body);
            else if (type == "IEND") break;
            // A chunk is 4 bytes of length, 4 of type, the body and a 4-byte checksum: the header
            // chunk at 8 has a 13-byte body, so the next starts at 33.
            at += 12 + length;
        }
        int bpp = colorType == 6 ? 4 : 3, stride = width * bpp;
        var raw = new MemoryStream();
        data.Position = 0;
        using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.CopyTo(raw);
        var src = raw.ToArray();
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row starts with its filter number, hence stride + 1.
            int filter = src[y * (stride + 1)];
            var line = src.AsSpan(y * (stride + 1) + 1, stride);
            var cur = rows.AsSpan(y * stride, stride);
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are bytes already decoded, and count as 0 outside the image.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                };
                // Sums wrap at 256: 200 + 100 gives 44.
                cur[i] = (byte)(line[i] + p);
            }
        }
        var pixels = new uint[width * height];
        for (int i = 0; i < pixels.Length; i++)
        {
            int o = i * bpp;
            // Packed as 0xRRGGBBAA, so opaque red is 0xFF0000FF.
            pixels[i] = (uint)(rows[o] << 24 | rows[o + 1] << 16 | rows[o + 2] << 8 | (bpp == 4 ? rows[o + 3] : 255));
        }
        return (width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b: for 10, 20 and 12 the
    /// estimate is 18, so 20 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
