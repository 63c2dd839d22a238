/*
 * Checks PngDecoder in three ways: pictures encoded here must come back byte for byte, the content
 * folder's pictures must match what PngPixels reads from them, and unsupported or damaged input
 * must be refused with a telling message. Png builds the encoded files in memory: it filters each
 * row, compresses the rows and wraps the result in chunks. PngPixels has its own decoding code, so
 * the two readers check each other.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

public class PngDecoderTests
{
    /// <summary>A PNG of the given pixels, each row filtered with the next of <paramref name="filters"/> (round).</summary>
    private static byte[] Png(int w, int h, byte[] rgba, byte[] filters, byte colourType = 6, byte interlace = 0)
    {
        int stride = w * 4;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            byte f = filters[y % filters.Length];
            raw.WriteByte(f);
            for (int i = 0; i < stride; i++)
            {
                int x = rgba[y * stride + i];
                // The neighbours come from the unfiltered pixels, four bytes back for the same
                // channel, and count as 0 outside the picture.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The last arm takes 4 and unknown numbers alike, so filter 9 still yields a
                // full-length row and only its filter byte is wrong.
                int predicted = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The cast wraps modulo 256: 5 predicted as 10 is stored as 251, and adding 10
                // again gives 261, which is 5 as a byte.
                raw.WriteByte((byte)(x - predicted));
            }
        }
        var packed = new MemoryStream();
        // Disposing the stream writes out the last compressed bytes, so it must happen before
        // packed is read below.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // colourType and interlace change only the header; the rows stay RGBA and non-interlaced.
        header[8] = 8; header[9] = colourType; header[12] = interlace;
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            png.Write(len);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]);   // the check sum is not read
        }
        Chunk("IHDR", header);
        var body = packed.ToArray();
        Chunk("IDAT", body[..(body.Length / 2)]);   // the data may come in several chunks
        Chunk("IDAT", body[(body.Length / 2)..]);
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    [Fact]
    public void Every_row_filter_decodes_back_to_the_pixels()
    {
        // Ten rows go twice through the five filters, and row 0 takes filter 0, so filters 1 to 4
        // run with a real row above.
        const int w = 7, h = 10;
        var rnd = new Random(3);
        var pixels = new byte[w * h * 4];
        rnd.NextBytes(pixels);
        var (width, height, rgba) = PngDecoder.Decode(Png(w, h, pixels, new byte[] { 0, 1, 2, 3, 4 }));
        Assert.Equal((w, h), (width, height));
        Assert.Equal(pixels, rgba.AsSpan(0, pixels.Length).ToArray());
    }

    [Fact]
    public void Every_picture_of_the_game_decodes_to_the_pixels_the_test_reader_sees()
    {
        foreach (var file in Directory.GetFiles(Content.FindRoot(), "*.png", SearchOption.AllDirectories))
        {
            var (w, h, rgba) = PngDecoder.Decode(File.ReadAllBytes(file));
            var expected = PngPixels.Read(file);
            Assert.Equal((expected.Width, expected.Height), (w, h));
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    if (expected[x, y] != (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]))
                        Assert.Fail($"{file}: pixel {x},{y} is {rgba[i]},{rgba[i + 1]},{rgba[i + 2]},{rgba[i + 3]}, not {expected[x, y]}");
                }
        }
    }

    [Fact]
    public void Other_kinds_of_PNG_and_broken_files_are_refused_with_a_reason()
    {
        var pixels = new byte[2 * 2 * 4];
        // The signature takes 8 bytes and the IHDR chunk 25, so the cut at 40 leaves 7 bytes of
        // the first IDAT chunk: its length and three letters of its type.
        var cases = new (byte[] File, string Reason)[]
        {
            (Png(2, 2, pixels, new byte[] { 0 }, colourType: 3), "only 8-bit RGBA"),
            (Png(2, 2, pixels, new byte[] { 0 }, interlace: 1), "only 8-bit RGBA"),
            (Png(2, 2, pixels, new byte[] { 9 }), "unknown row filter 9"),
            (Png(2, 2, pixels, new byte[] { 0 })[..40], "ends early"),
            ("GIF89a..."u8.ToArray(), "not a PNG file"),
        };
        foreach (var (file, reason) in cases)
            Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(file)).Message);
    }
}
