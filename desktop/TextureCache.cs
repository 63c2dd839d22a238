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
/// room's before its first frame; then <see cref="Tend"/> (once a frame, after drawing) loads one picture ahead of
/// need (those of the current room and of the rooms it leads to) and lets go of the pictures of rooms left behind
/// once they have not been drawn for a while. A picture drawn while not loaded is loaded in that frame. (Decoding
/// ahead on another thread saved the game's thread little, as handing the pixels to the device costs most, and it
/// kept 2-6 MB more.)
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Heliox.Platform.Content content;
    private readonly PictureKeeper keeper;
    private Texture2D[] textures = new Texture2D[16];
    private readonly Texture2D missing;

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

    /// <summary>After drawing a frame: loads one picture ahead of need (none just after a room load), lets go of one left behind (see the class notes).</summary>
    public void Tend()
    {
        keeper.AfterFrame();
        int next = keeper.Settling ? -1 : keeper.NextToLoad();
        if (next >= 0) LoadInto(next);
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
        return LoadInto(handle);
    }

    private Texture2D LoadInto(int handle)
    {
        if (handle >= textures.Length) Array.Resize(ref textures, Math.Max(handle + 1, textures.Length * 2));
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
        foreach (var t in textures) if (t != missing) t?.Dispose();
        missing.Dispose();
    }
}
