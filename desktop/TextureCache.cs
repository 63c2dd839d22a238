using Heliox.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Heliox.Desktop;

/// <summary>
/// The pictures behind the engine's texture handles, loaded from PNG on first use with
/// <see cref="Texture2D.FromStream(GraphicsDevice, Stream, Action{byte[]})"/>. Colours are premultiplied
/// by their alpha as they load, so drawing with <see cref="BlendState.AlphaBlend"/> leaves no dark fringe
/// around soft edges. Handle 0 is a white pixel. A picture that is missing or unreadable is reported once
/// (naming the file) and drawn as magenta so the gap shows.
///
/// So that no frame waits for a picture when a room first shows it, <see cref="PreloadOne"/> (once a frame, after
/// drawing) loads the game's pictures one at a time ahead of need: every PNG of the sprite folder, then any
/// other picture the engine has named since. The pictures of the whole game are small, so all of them stay.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Heliox.Platform.Content content;
    private Texture2D[] textures = new Texture2D[16];
    private readonly Texture2D missing;

    public TextureCache(GraphicsDevice device, Heliox.Platform.Content content)
    {
        this.device = device;
        this.content = content;
        var white = new Texture2D(device, 1, 1);
        white.SetData(new[] { XnaColor.White });
        textures[TextureTable.WhitePixel] = white;
        missing = new Texture2D(device, 1, 1);
        missing.SetData(new[] { new XnaColor(255, 0, 255, 255) });
        White = white;
    }

    public Texture2D White { get; }

    private string[] ahead;
    private int aheadNext;
    private int scanned;

    /// <summary>Loads one picture that is not loaded yet, if there is one (see the class notes).</summary>
    public void PreloadOne()
    {
        if (ahead == null)
        {
            try
            {
                var dir = content.PathOf("sprites");
                ahead = Directory.Exists(dir)
                    ? Directory.GetFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal).Select(content.Relative).ToArray()
                    : Array.Empty<string>();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { ahead = Array.Empty<string>(); }
        }
        while (aheadNext < ahead.Length)
        {
            int h = content.Textures.Handle(ahead[aheadNext++]);
            if (!IsLoaded(h)) { Get(h); return; }
        }
        for (int count = content.Textures.Count; scanned < count; )
        {
            int h = scanned++;
            if (!IsLoaded(h)) { Get(h); return; }
        }
    }

    private bool IsLoaded(int handle) => (uint)handle < (uint)textures.Length && textures[handle] != null;

    public Texture2D Get(int handle)
    {
        if ((uint)handle < (uint)textures.Length && textures[handle] != null) return textures[handle];
        if (handle < 0) return missing;
        if (handle >= textures.Length) Array.Resize(ref textures, Math.Max(handle + 1, textures.Length * 2));
        return textures[handle] = Load(content.Textures.PathOf(handle));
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
