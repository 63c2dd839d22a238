using Microsoft.Xna.Framework.Audio;

namespace Heliox.Desktop;

/// <summary>
/// A piece of music played from its WAV file a little at a time instead of whole from memory: the file stays
/// open and 16-bit PCM is read ahead in four buffers of a tenth of a second, which <see cref="Pump"/> (called
/// every frame on the game's thread) tops up. A looping piece reads on from the start of its samples without
/// a gap; a piece that does not loop is <see cref="Finished"/> once its last buffer has played. The buffers
/// are made once, so playing allocates nothing.
/// </summary>
internal sealed class MusicStream : IDisposable
{
    private const int Buffers = 4;
    private readonly FileStream file;
    private readonly long dataStart, dataLength;
    private readonly int blockAlign;
    private readonly byte[][] buffers;
    private int next;
    private long read;
    private bool ended;

    public DynamicSoundEffectInstance Instance { get; }
    public bool Loop { get; set; }

    private MusicStream(FileStream file, int rate, AudioChannels channels, long dataStart, long dataLength)
    {
        this.file = file;
        this.dataStart = dataStart;
        this.dataLength = dataLength;
        blockAlign = 2 * (int)channels;
        int bytes = Math.Max(blockAlign, rate / 10 * blockAlign);
        buffers = new byte[Buffers][];
        for (int i = 0; i < Buffers; i++) buffers[i] = new byte[bytes];
        file.Position = dataStart;
        Instance = new DynamicSoundEffectInstance(rate, channels);
    }

    /// <summary>Opens a 16-bit PCM WAV file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static MusicStream Open(string path)
    {
        var file = File.OpenRead(path);
        try
        {
            using var r = new BinaryReader(file, System.Text.Encoding.ASCII, leaveOpen: true);
            if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
            int channels = 0, rate = 0, bits = 0, format = 0;
            while (file.Position + 8 <= file.Length)
            {
                string id = new(r.ReadChars(4));
                long size = r.ReadUInt32();
                long body = file.Position;
                if (id == "fmt ")
                {
                    format = r.ReadInt16();
                    channels = r.ReadInt16();
                    rate = r.ReadInt32();
                    r.ReadInt32();
                    r.ReadInt16();
                    bits = r.ReadInt16();
                }
                else if (id == "data")
                {
                    if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate <= 0)
                        throw new InvalidDataException($"only 16-bit PCM in one or two channels can be streamed (format {format}, {bits} bits, {channels} channels)");
                    long length = Math.Min(size, file.Length - body);
                    length -= length % (2 * channels);
                    return new MusicStream(file, rate, (AudioChannels)channels, body, length);
                }
                file.Position = body + size + (size & 1);
            }
            throw new InvalidDataException("no sound data in the file");
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Tops the device's queue up to <see cref="Buffers"/> buffers.</summary>
    public void Pump()
    {
        while (!ended && Instance.PendingBufferCount < Buffers)
        {
            var buffer = buffers[next];
            int filled = Fill(buffer);
            if (filled == 0) { ended = true; break; }
            Instance.SubmitBuffer(buffer, 0, filled);
            next = (next + 1) % Buffers;
        }
    }

    /// <summary>True once a piece that does not loop has played to its end.</summary>
    public bool Finished => ended && Instance.PendingBufferCount == 0;

    private int Fill(byte[] buffer)
    {
        int filled = 0;
        while (filled < buffer.Length)
        {
            if (read >= dataLength)
            {
                if (!Loop || dataLength == 0) break;
                read = 0;
                file.Position = dataStart;
            }
            int want = (int)Math.Min(buffer.Length - filled, dataLength - read);
            int got = file.Read(buffer, filled, want);
            if (got <= 0) { read = dataLength; continue; }
            filled += got;
            read += got;
        }
        return filled - filled % blockAlign;
    }

    public void Dispose()
    {
        try { Instance.Stop(); } catch (InvalidOperationException) { }
        Instance.Dispose();
        file.Dispose();
    }
}
