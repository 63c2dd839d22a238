/*
 * Converts between PNG bytes and Picture. Read walks the chunks, gathers the compressed data,
 * inflates it and undoes the row filters, each row depending on the one before. Encode goes the
 * other way: it filters the rows, compresses them and frames the result with WriteChunk, which
 * adds the checksum from CrcOf. The checksum table is built once, when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace VideoGen;

/// <summary>
/// Reads and writes PNG files: 8-bit RGBA (reading also takes 8-bit RGB), not interlaced. Writing uses one
/// IDAT chunk and no other optional chunks, so the same picture always gives the same bytes.
/// </summary>
internal static class PngFile
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly uint[] Crc = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, one per bit. For n = 128 the first seven only move the bit down to 1,
            // and the eighth gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// The checksum runs through the type and then the data as one sequence; the chunk's length
    /// field is not part of it.
    /// </summary>
    private static uint CrcOf(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in type) c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in data) c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    public static Picture Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{path}: not a PNG file");
        int width = 0, height = 0, channels = 0;
        // A PNG may split one compressed stream over several IDAT chunks, so their contents are
        // joined here before inflating.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= bytes.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                // Colour type 6 is RGBA and 2 is RGB.
                if (depth != 8 || interlace != 0 || (colour != 6 && colour != 2))
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA pictures without interlacing are read");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Besides its data, a chunk has 12 bytes: length, type and checksum, four each.
            at += 12 + length;
        }
        // channels stays 0 until a header has been accepted, so it doubles as the sign that one
        // was seen.
        if (channels == 0) throw new InvalidDataException($"{path}: no IHDR chunk");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        while (read < raw.Length)
        {
            // A decompressing stream may return fewer bytes than asked for, so reading goes on
            // until raw is full; 0 means the stream has ended.
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException($"{path}: picture data ends early");
            read += n;
        }

        var picture = new Picture(width, height);
        // Starts as zeros because the first row counts as having a blank row above it. The two
        // buffers swap roles after each row, and row is then fully overwritten.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1);
            byte filter = raw[o];
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the pixel to the left, already unfiltered, or 0 for the
                // first pixel.
                int left = i >= channels ? row[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                int v = raw[o + 1 + i];
                // Filters work modulo 256, and the cast to byte does the wrapping: 250 with a left
                // value of 10 gives 260, stored as 4.
                row[i] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + left,
                    2 => v + up,
                    3 => v + (left + up) / 2,
                    4 => v + Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int s = x * channels;
                picture.Set(x, y, row[s], row[s + 1], row[s + 2], channels == 4 ? row[s + 3] : (byte)255);
            }
            (previous, row) = (row, previous);
        }
        return picture;
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to left + up - upLeft. For 10, 20 and 10 the estimate
    /// is 20, so up wins. Ties must go to left, then up, or the decoded pixels would differ from
    /// the encoder's.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static byte[] Encode(Picture picture)
    {
        int stride = picture.Width * 4;
        var raw = new byte[(stride + 1) * picture.Height];
        var px = picture.Pixels;
        for (int y = 0; y < picture.Height; y++)
        {
            // Filter "Up" on every row but the first: frames are mostly flat colour and compress well that way.
            int o = y * (stride + 1);
            int src = y * stride;
            raw[o] = (byte)(y == 0 ? 0 : 2);
            // The difference wraps as well: 5 below 10 is stored as 251, and reading adds 10 to
            // get 261, which is 5 again.
            for (int i = 0; i < stride; i++)
                raw[o + 1 + i] = y == 0 ? px[src + i] : (byte)(px[src + i] - px[src - stride + i]);
        }
        byte[] packed;
        using (var ms = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, since closing it writes the last
            // block and checksum; leaveOpen keeps ms open through that.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            packed = ms.ToArray();
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)picture.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)picture.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", packed);
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        // The length counts the data alone, so the empty IEND chunk writes 0 here.
        BinaryPrimitives.WriteUInt32BigEndian(four, (uint)data.Length);
        s.Write(four);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(four, CrcOf(t, data));
        s.Write(four);
    }
}
