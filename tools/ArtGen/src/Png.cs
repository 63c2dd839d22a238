/*
 * Turns an Image into the bytes of a complete PNG. Encode writes filtered scanlines into one
 * buffer, deflates it, then has Chunk emit the header, data and end chunks in that order. Chunk
 * frames each payload with a big-endian length from WriteBE and a checksum from Crc32, which reads
 * a table built once at type initialisation.
 */
using System.IO.Compression;

namespace ArtGen;

/// <summary>Minimal PNG encoder: 8-bit RGBA, one IDAT chunk, no ancillary chunks (so output is byte-stable).</summary>
public static class Png
{
    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the running CRC state without the final inversion, so a result can be passed back as
    /// the seed for the next block; Chunk inverts it at the end.
    /// </summary>
    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static byte[] Encode(Image img)
    {
        // Raw scanlines: filter byte + RGBA. Filter "Sub" per row compresses pixel art well and stays deterministic.
        int stride = img.W * 4;
        var raw = new byte[(stride + 1) * img.H];
        for (int y = 0; y < img.H; y++)
        {
            int o = y * (stride + 1);
            raw[o] = 1; // Sub
            for (int x = 0; x < img.W; x++)
            {
                uint p = img[x, y];
                byte r = (byte)(p >> 24), g = (byte)(p >> 16), b = (byte)(p >> 8), a = (byte)p;
                if (a == 0) r = g = b = 0; // canonical transparent pixels
                // The left neighbour must be zeroed when transparent exactly as it was when
                // stored, because a decoder adds each difference to the pixel it has already
                // rebuilt.
                uint q = x > 0 ? img[x - 1, y] : 0;
                if (x > 0 && (byte)q == 0) q = 0;
                int i = o + 1 + x * 4;
                // Differences wrap modulo 256: 10 after 250 is stored as 16, and the decoder gets
                // 250 + 16 = 266, which is 10 again.
                raw[i] = (byte)(r - (byte)(q >> 24));
                raw[i + 1] = (byte)(g - (byte)(q >> 16));
                raw[i + 2] = (byte)(b - (byte)(q >> 8));
                raw[i + 3] = (byte)(a - (byte)q);
            }
        }

        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            // Disposing the ZLibStream writes its last block and checksum, so ToArray has to come
            // after this inner block.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
                z.Write(raw);
            compressed = ms.ToArray();
        }

        using var outp = new MemoryStream();
        outp.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)img.W);
        WriteBE(ihdr, 4, (uint)img.H);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(outp, "IHDR", ihdr);
        Chunk(outp, "IDAT", compressed);
        Chunk(outp, "IEND", []);
        return outp.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The CRC covers the four type bytes and the data but not the length, hence the slice from
        // offset 4.
        uint crc = Crc32(head.AsSpan(4, 4));
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        WriteBE(c, 0, crc);
        s.Write(c);
    }

    static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }
}
