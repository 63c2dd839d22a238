/*
 * Turns rendered samples into 16-bit values and a WAV byte array, and reads such bytes back. On
 * the way out, Quantize scales and clamps the doubles and Encode puts a fixed header in front of
 * the result. Decode makes no use of that fixed layout: it walks the chunks one by one, so files
 * with additional chunks also load. The methods share no state beyond the header size.
 */
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>16-bit PCM mono WAV: the only format the tool writes or reads.</summary>
internal static class WavFile
{
    /// <summary>
    /// 12 bytes of RIFF/WAVE header, 8 + 16 for the fmt chunk and 8 for the data chunk's id and
    /// size.
    /// </summary>
    private const int HeaderSize = 44;

    /// <summary>
    /// Full scale 1.0 maps to 32767 and anything louder is clamped, so 1.2 gives 32767 and -1.2
    /// gives -32767; -32768 is never produced.
    /// </summary>
    public static short[] Quantize(double[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * 32767), -32767, 32767);
        return pcm;
    }

    public static byte[] Encode(short[] pcm, int sampleRate)
    {
        int dataBytes = pcm.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data: 100
        // samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);          // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + 2 * i)..], pcm[i]);
        return bytes;
    }

    /// <summary>Reads a 16-bit PCM mono file, walking its chunks; throws on anything else.</summary>
    public static (short[] Samples, int SampleRate) Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (bytes.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int at = 12;
        int sampleRate = 0;
        bool haveFormat = false;
        // A chunk needs 8 bytes for its id and size; a shorter remainder ends the walk.
        while (at + 8 <= bytes.Length)
        {
            var id = span.Slice(at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            int body = at + 8;
            // Sizes are read as signed, so one with the top bit set comes out negative and is
            // rejected here.
            if (size < 0 || body + size > bytes.Length) throw new InvalidDataException("chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(span[body..]);
                int channels = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                // The byte rate and frame size at offsets 8 to 13 are skipped without being
                // checked.
                int bits = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 14)..]);
                if (format != 1 || channels != 1 || bits != 16)
                    throw new InvalidDataException($"expected 16-bit PCM mono, found format {format}, {channels} channel(s), {bits} bits");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before fmt chunk");
                // An odd last byte is dropped: 5 bytes give 2 samples. The first data chunk ends
                // the walk, so later chunks are not read.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 2 * i)..]);
                return (samples, sampleRate);
            }
            // Chunks start at even offsets, and the pad byte after an odd one is not counted in
            // its size: at 12 with size 5, the next starts at 26.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
