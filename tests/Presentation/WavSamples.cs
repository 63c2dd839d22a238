/*
 * Loads a WAV file whole and turns its sample data into floats held in memory. Read walks the
 * chunks once, keeps what the format chunk says, and passes the data chunk to Decode, so the
 * format must come before the data. What Decode returns is cut to whole frames before the instance
 * is built, and the frame count, the length in seconds and Mono all work from that array.
 */
using System.Buffers.Binary;
using System.Text;

namespace Heliox.Tests.Presentation;

/// <summary>
/// Reads a RIFF WAV file into samples from −1 to 1: 8-, 16-, 24- and 32-bit integer PCM and 32-bit float,
/// plain or in the extensible header the sound library's wave writer uses. Other chunks are skipped.
/// </summary>
public sealed class WavSamples
{
    public int Rate { get; private init; }
    public int Channels { get; private init; }
    /// <summary>The samples, channel by channel within each frame.</summary>
    public float[] Interleaved { get; private init; }

    public int Frames => Interleaved.Length / Channels;
    public double Seconds => (double)Frames / Rate;

    /// <summary>The channels averaged into one.</summary>
    public float[] Mono()
    {
        // One channel needs no averaging, so the caller gets the Interleaved array itself; writing
        // to the result would change this object.
        if (Channels == 1) return Interleaved;
        var m = new float[Frames];
        for (int f = 0; f < m.Length; f++)
        {
            float sum = 0;
            for (int c = 0; c < Channels; c++) sum += Interleaved[f * Channels + c];
            m[f] = sum / Channels;
        }
        return m;
    }

    public static WavSamples Read(string path)
    {
        var d = File.ReadAllBytes(path);
        if (d.Length < 12 || Encoding.ASCII.GetString(d, 0, 4) != "RIFF" || Encoding.ASCII.GetString(d, 8, 4) != "WAVE")
            throw new InvalidDataException($"{path} is not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        float[] samples = null;
        for (int at = 12; at + 8 <= d.Length;)
        {
            string id = Encoding.ASCII.GetString(d, at, 4);
            // Read as signed but widened through uint below, so a size of FF FF FF FF counts as
            // 4294967295, not −1, and is then cut to the bytes left in the file.
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(at + 4));
            // A writer that is stopped early may leave the data chunk's size unset or too large.
            int len = (int)Math.Min((long)(uint)size, d.Length - at - 8);
            var body = d.AsSpan(at + 8, len);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && len >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]); // the sub-format's first two bytes
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException($"{path}: the data comes before the format");
                samples = Decode(path, body, format, bits);
            }
            // Chunks start on even offsets: a body of 5 bytes is followed by one padding byte, so
            // the step is 8 + 5 + 1 = 14.
            at += 8 + len + (len & 1);
        }
        if (samples == null) throw new InvalidDataException($"{path} has no data chunk");
        // A recording cut off inside a frame loses that frame: 7 samples in 2 channels become 6.
        int whole = samples.Length - samples.Length % channels;
        if (whole != samples.Length) Array.Resize(ref samples, whole);
        return new WavSamples { Rate = rate, Channels = channels, Interleaved = samples };
    }

    private static float[] Decode(string path, ReadOnlySpan<byte> b, int format, int bits)
    {
        int bytes = bits / 8;
        var s = new float[b.Length / bytes];
        for (int i = 0; i < s.Length; i++)
        {
            var p = b.Slice(i * bytes, bytes);
            // Integers are divided by half their range. Eight-bit samples are unsigned with
            // silence at 128. For 24 bits, shifting up and back down by 8 copies the sign: FF FF
            // FF becomes −1, not 16777215.
            s[i] = (format, bits) switch
            {
                (1, 8) => (p[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(p) / 32768f,
                (1, 24) => ((p[0] | p[1] << 8 | p[2] << 16) << 8 >> 8) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(p) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(p),
                _ => throw new InvalidDataException($"{path}: format {format} with {bits}-bit samples is not read here"),
            };
        }
        return s;
    }
}
