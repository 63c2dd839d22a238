using System.Buffers.Binary;

namespace Heliox.Platform;

/// <summary>Reads a PNG's size from its header without decoding it.</summary>
public static class PngSize
{
    /// <summary>The picture's width and height, or (0, 0) when the file is missing or not a PNG.</summary>
    public static (int Width, int Height) Read(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) < 24) return (0, 0);
            // Signature, then the IHDR chunk: length, type, width, height.
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[15] != (byte)'R') return (0, 0);
            return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
        }
        catch (IOException) { return (0, 0); }
        catch (UnauthorizedAccessException) { return (0, 0); }
    }

    public static int Width(string path) => Read(path).Width;
}
