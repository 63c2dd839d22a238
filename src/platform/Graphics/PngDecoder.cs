using System.Buffers.Binary;
using System.IO.Compression;

namespace Heliox.Platform;

/// <summary>
/// Decodes the game's pictures: PNG files of 8-bit RGBA, not interlaced (what the art generator writes), into
/// straight RGBA bytes, rows from the top. Any other kind of PNG is refused with <see cref="InvalidDataException"/>
/// (the caller then reads it some other way). Safe on any thread. Its buffers are its own (a shared pool would keep
/// a copy of each size of picture for good).
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0;
        using var packed = new MemoryStream();
        for (int at = 8; at + 12 <= file.Length;)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var type = file.AsSpan(at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) throw new InvalidDataException("the header is too short");
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                    throw new InvalidDataException($"only 8-bit RGBA pictures without interlacing are read here (bit depth {data[8]}, colour type {data[9]}, interlace {data[12]})");
                if (width <= 0 || height <= 0 || (long)width * height > 16384L * 16384) throw new InvalidDataException($"a picture of {width} × {height}");
            }
            else if (type.SequenceEqual("IDAT"u8)) packed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        if (width == 0) throw new InvalidDataException("no header");

        int stride = width * 4;
        // Row by row: only the pixels are the picture's size.
        var line = new byte[stride + 1];
        var rgba = new byte[stride * height];
        packed.Position = 0;
        using var z = new ZLibStream(packed, CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            for (int got = 0; got < line.Length;)
            {
                int n = z.Read(line, got, line.Length - got);
                if (n == 0) throw new InvalidDataException("the picture's data ends early");
                got += n;
            }
            var row = rgba.AsSpan(y * stride, stride);
            var up = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            Unfilter(line[0], line.AsSpan(1), row, up);
        }
        return (width, height, rgba);
    }

    /// <summary>Undoes one row's filter (none, sub, up, average, Paeth), 4 bytes a pixel.</summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> src, Span<byte> row, ReadOnlySpan<byte> up)
    {
        const int bpp = 4;
        bool hasUp = !up.IsEmpty;
        for (int i = 0; i < src.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = hasUp ? up[i] : 0;
            int c = i >= bpp && hasUp ? up[i - bpp] : 0;
            int x = src[i];
            row[i] = filter switch
            {
                0 => (byte)x,
                1 => (byte)(x + a),
                2 => (byte)(x + b),
                3 => (byte)(x + ((a + b) >> 1)),
                4 => (byte)(x + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
