using Heliox.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Heliox.Desktop;

/// <summary>
/// The pictures behind the engine's texture handles, loaded from PNG with
/// <see cref="Texture2D.FromStream(GraphicsDevice, Stream, Action{byte[]})"/>. Colours are premultiplied
/// by their alpha as they load, so drawing with <see cref="BlendState.AlphaBlend"/> leaves no dark fringe
/// around soft edges. Handle 0 is a white pixel. A picture that is missing or unreadable is reported once
/// (naming the file) and drawn as magenta so the gap shows.
///
/// Which pictures are in memory follows a <see cref="PictureKeeper"/>: <see cref="LoadWanted"/> loads the first
/// room's before its first frame; then <see cref="Tend"/> (once a frame, before drawing) brings in the pictures ahead
/// of need (those of the current room and of the rooms it leads to) and lets go of the pictures of rooms left behind
/// once they have not been drawn for a while. A picture ahead of need is decoded by <see cref="PngDecoder"/> on a
/// background thread, one at a time, then handed to the graphics device a band of rows a frame
/// (<see cref="SliceBytes"/>), so that no frame carries a whole large picture. Handing pixels over makes the device
/// finish all the drawing it was given, so it is done before this frame draws anything, when the last frame's
/// picture is already on the screen. A picture drawn while not all there (still decoding, partly handed over, or not
/// begun) is completed in that frame, before it is drawn.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Heliox.Platform.Content content;
    private readonly PictureKeeper keeper;
    private Texture2D[] textures = new Texture2D[16];
    private readonly Texture2D missing;

    /// <summary>At most this many bytes of a picture ahead of need are handed to the device in one frame.</summary>
    public const int SliceBytes = 128 * 1024;

    private Task<(int Width, int Height, byte[] Rgba)> decoding;
    private int decodingHandle = -1;
    private Texture2D uploading;
    private byte[] uploadPixels;
    private int uploadHandle = -1, uploadRows;

    public TextureCache(GraphicsDevice device, Heliox.Platform.Content content, PictureKeeper keeper)
    {
        this.device = device;
        this.content = content;
        this.keeper = keeper;
        var white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XnaColor.White });
        textures[TextureTable.WhitePixel] = white;
        keeper.Loaded(TextureTable.WhitePixel);
        missing = new Texture2D(device, 1, 1);
        missing.SetData(new[] { new XnaColor(255, 0, 255, 255) });
        White = white;
    }

    public Texture2D White { get; }

    /// <summary>Set when a picture was let go (the host hands the freed memory back to the system).</summary>
    public bool ReleasedSome { get; set; }

    /// <summary>Loads every picture wanted now and every one named so far (before the first frame: the start room's).</summary>
    public void LoadWanted()
    {
        keeper.AfterFrame();
        for (int h = keeper.NextToLoad(); h >= 0; h = keeper.NextToLoad()) LoadInto(h);
    }

    /// <summary>
    /// Before drawing a frame: goes on with the picture ahead of need (takes it in when decoded, hands over its next
    /// band of rows, or starts decoding the next one; none of it in the frame of a room load nor in the one after it),
    /// and lets go of one picture left behind (see the class notes).
    /// </summary>
    public void Tend()
    {
        keeper.AfterFrame();
        if (!keeper.Settling)
        {
            if (uploading != null) UploadRows(SliceBytes);
            else if (decoding != null) { if (decoding.IsCompleted) TakeDecoded(SliceBytes); }
            else
            {
                int next = keeper.NextToLoad();
                if (next >= 0) StartDecoding(next);
            }
        }
        int old = keeper.NextToRelease();
        if (old >= 0)
        {
            var t = textures[old];
            textures[old] = null;
            keeper.Released(old);
            if (t != missing) t?.Dispose();
            ReleasedSome = true;
        }
    }

    public Texture2D Get(int handle)
    {
        if ((uint)handle < (uint)textures.Length && textures[handle] != null)
        {
            keeper.Drawn(handle);
            return textures[handle];
        }
        if (handle < 0) return missing;
        keeper.Missed(handle);
        if (handle == uploadHandle) { UploadRows(int.MaxValue); return textures[handle]; }
        if (handle == decodingHandle)
        {
            ((IAsyncResult)decoding).AsyncWaitHandle.WaitOne();
            TakeDecoded(int.MaxValue);
            if (textures[handle] != null) return textures[handle];
        }
        return LoadInto(handle);
    }

    private void StartDecoding(int handle)
    {
        string path;
        try { path = content.PathOf(content.Textures.PathOf(handle)); }
        catch (InvalidDataException) { LoadInto(handle); return; }   // outside the content folder: the ordinary load says so
        decodingHandle = handle;
        decoding = Task.Run(() =>
        {
            var (w, h, rgba) = PngDecoder.Decode(File.ReadAllBytes(path));
            Premultiply(rgba);
            return (w, h, rgba);
        });
    }

    /// <summary>Takes the decoded picture in and hands over its first rows (a picture the decoder refused loads the ordinary way).</summary>
    private void TakeDecoded(int bytes)
    {
        int handle = decodingHandle;
        var task = decoding;
        decoding = null;
        decodingHandle = -1;
        if (IsLoaded(handle)) return;
        if (!task.IsCompletedSuccessfully) { LoadInto(handle); return; }   // the ordinary load reads it or reports it
        var (w, h, rgba) = task.Result;
        uploading = new Texture2D(device, w, h);
        uploadPixels = rgba;
        uploadHandle = handle;
        uploadRows = 0;
        UploadRows(bytes);
    }

    /// <summary>Hands the next rows of the picture being uploaded to the device, about <paramref name="bytes"/> of them; the picture is in once all are.</summary>
    private void UploadRows(int bytes)
    {
        var t = uploading;
        int stride = t.Width * 4;
        int rows = Math.Min(t.Height - uploadRows, Math.Max(1, bytes / stride));
        if (uploadRows == 0 && rows == t.Height) t.SetData(uploadPixels);
        else t.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, uploadRows, t.Width, rows), uploadPixels, uploadRows * stride, rows * stride);
        uploadRows += rows;
        if (uploadRows < t.Height) return;
        int handle = uploadHandle;
        uploading = null;
        uploadPixels = null;
        uploadHandle = -1;
        Fit(handle);
        textures[handle] = t;
        keeper.Loaded(handle);
    }

    private bool IsLoaded(int handle) => (uint)handle < (uint)textures.Length && textures[handle] != null;

    private void Fit(int handle)
    {
        if (handle >= textures.Length) Array.Resize(ref textures, Math.Max(handle + 1, textures.Length * 2));
    }

    private Texture2D LoadInto(int handle)
    {
        Fit(handle);
        var t = textures[handle] = Load(content.Textures.PathOf(handle));
        keeper.Loaded(handle);
        return t;
    }

    private Texture2D Load(string relative)
    {
        string path = "";
        try
        {
            path = content.PathOf(relative);
            using var stream = File.OpenRead(path);
            return Texture2D.FromStream(device, stream, Premultiply);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"cannot load picture {(path.Length > 0 ? path : relative)}: {e.Message}");
            return missing;
        }
    }

    /// <summary>Turns straight RGBA bytes into premultiplied ones.</summary>
    internal static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    public void Dispose()
    {
        uploading?.Dispose();
        foreach (var t in textures) if (t != missing) t?.Dispose();
        missing.Dispose();
    }
}
