using Heliox.Game;
using Heliox.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;
using GameTime = Microsoft.Xna.Framework.GameTime;

namespace Heliox.Desktop;

/// <summary>
/// The game window. What happens at each step of the window's life:
/// <list type="bullet">
/// <item>Constructor: a resizable window titled "Heliox", 256 × 144 times the player's window scale (else the
///   graphics settings' one), a fixed step of 1/60 s. Resizing the window or switching fullscreen is remembered
///   in the player's settings; a run that ended in fullscreen starts in fullscreen.</item>
/// <item><see cref="Initialize"/>: the window's devices become the session's input (an input script, when
///   one plays, still drives the game), web addresses open in the system browser, and the machine's sound
///   device replaces the silent one (see <see cref="StartSound"/>).</item>
/// <item><see cref="LoadContent"/>: the two 256 × 144 targets (the scene, and the scene bent by ripples),
///   the quad batch, the texture cache with the start room's pictures (the others load ahead of need, see
///   <see cref="TextureCache"/>).</item>
/// <item><see cref="Update"/>: F11 or Alt+Enter toggles fullscreen; then one engine frame runs (input,
///   physics, behaviours, animation, the picture is gathered), and F3 of that frame's input (a key, or an
///   input script's <c>key:F3</c>) toggles the physics debug view.</item>
/// <item><see cref="Draw"/>: the picture goes into the scene target (one world unit one pixel), ripples bend
///   it, the debug lines go on top, and the result is scaled up by whole numbers with letterbox bars and
///   point sampling. When a screenshot was asked for, the frame is kept; when the session is finished
///   (its frame count reached, or the game quit) the window closes after this frame.</item>
/// <item>Exiting (closing the window, or the session finishing): the screenshot is written, the session shut down.</item>
/// </list>
/// </summary>
internal sealed class HelioxWindow : Microsoft.Xna.Framework.Game
{
    private readonly GameSession session;
    private readonly GraphicsDeviceManager graphics;
    private readonly RenderSystem render;
    private WindowInput input;
    private TextureCache textures;
    private QuadBatch batch;
    private FrameRenderer renderer;
    private RippleCompositor ripples;
    private PhysicsDebugView debugView;
    private MemoryTrim trim;
    private RenderTarget2D sceneTarget, rippleTarget;
    private KeyboardState keysBefore;
    private bool debugLines;
    private bool resizing;
    private Point windowedSize;
    private byte[] shot;
    private bool frameDrawn;

    /// <summary>True once a frame has been drawn (a failure before that means the window could not work).</summary>
    public bool FrameDrawn => frameDrawn;
    private bool shutDown;
    private IDisposable sound;
    private readonly FrameTimes times;

    public HelioxWindow(GameSession session)
    {
        this.session = session;
        render = RenderSystem.AddTo(session.Engine);
        int scale = session.Settings.WindowScale > 0 ? session.Settings.WindowScale : GraphicsSettings.For(session.Engine.Content).WindowScale;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = ScreenSize.Width * scale,
            PreferredBackBufferHeight = ScreenSize.Height * scale,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        windowedSize = new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        IsMouseVisible = true;
        Window.Title = GameInfo.Name;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnResized;
        Exiting += (_, _) => Finish();
        session.Settings.Changed += OnSettingChanged;
        if (session.Options.FrameTimesPath != null) times = new FrameTimes(session.Options.FrameTimesPath);
    }

    /// <summary>Set when the screenshot could not be written (the exit code then says so).</summary>
    public bool ScreenshotFailed { get; private set; }

    protected override void Initialize()
    {
        input = new WindowInput(this);
        session.InputSource ??= input;
        session.Host.UrlOpener ??= UrlOpener.Open;
        StartSound();
        base.Initialize();
        if (session.Settings.Fullscreen) ToggleFullscreen();
    }

    /// <summary>
    /// Puts the machine's sound device on the engine (the silent one when there is no sound hardware; the
    /// device itself logs that once). The first room was loaded before the window opened, so the sources it
    /// started play on the silent device: with no frame run yet, starting them again on the new device loses nothing.
    /// </summary>
    private void StartSound()
    {
        var engine = session.Engine;
        var device = MonoGameAudio.Create(engine.Content);
        if (ReferenceEquals(device, engine.Audio)) return;
        var before = engine.Audio;
        engine.Audio = device;
        sound = device as IDisposable;
        foreach (var o in engine.Scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var b in o.Behaviours)
                if (b is AudioSource src && src.IsLive && src.IsPlaying) src.Play();
        }
        (before as IDisposable)?.Dispose();
    }

    protected override void LoadContent()
    {
        sceneTarget = NewTarget();
        rippleTarget = NewTarget();
        textures = new TextureCache(GraphicsDevice, session.Engine.Content, new PictureKeeper(session.Engine));
        textures.LoadWanted();
        trim = new MemoryTrim(session.Engine);
        batch = new QuadBatch(GraphicsDevice);
        renderer = new FrameRenderer(batch, textures);
        ripples = new RippleCompositor(batch);
        debugView = new PhysicsDebugView(session.Engine, batch, textures.White);
        UpdateFit();
    }

    private RenderTarget2D NewTarget() => new(GraphicsDevice, ScreenSize.Width, ScreenSize.Height, false,
        SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    protected override void Update(GameTime gameTime)
    {
        var keys = Keyboard.GetState();
        if (IsActive) HandleWindowKeys(keys);
        keysBefore = keys;

        if (!session.Finished)
        {
            times?.BeginUpdate();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            session.RunFrame((float)gameTime.ElapsedGameTime.TotalSeconds);
            times?.Updated(t0, session.Engine);
            // The debug view follows the game's own input, so an input script's F3 toggles it as a key does.
            if (session.Engine.Input.KeyDown(Key.F3)) debugLines = !debugLines;
        }
        base.Update(gameTime);
    }

    private void HandleWindowKeys(KeyboardState keys)
    {
        bool Pressed(Keys k) => keys.IsKeyDown(k) && !keysBefore.IsKeyDown(k);
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(Keys.F11) || (alt && Pressed(Keys.Enter))) ToggleFullscreen();
    }

    protected override void Draw(GameTime gameTime)
    {
        times?.Begin();
        long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var list = render.List;
        var device = GraphicsDevice;
        // Pictures are handed to the device first, while it has nothing of this frame to finish.
        textures.Tend();

        device.SetRenderTarget(sceneTarget);
        device.Clear(FrameRenderer.Opaque(list.ClearColor));
        renderer.Draw(list);

        var final = sceneTarget;
        if (list.RippleCount > 0)
        {
            device.SetRenderTarget(rippleTarget);
            device.Clear(XnaColor.Black);
            ripples.Draw(sceneTarget, list.Ripples);
            final = rippleTarget;
        }
        if (debugLines)
        {
            device.SetRenderTarget(final);
            debugView.Draw(list);
        }

        device.SetRenderTarget(null);
        device.Clear(XnaColor.Black);
        var fit = UpdateFit();
        batch.Begin(device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        batch.AddRect(final, fit.X, fit.Y, fit.Width, fit.Height, 0, 0, ScreenSize.Width, ScreenSize.Height, XnaColor.White);
        batch.End();

        if (!string.IsNullOrEmpty(session.Options.ScreenshotPath))
        {
            shot ??= new byte[ScreenSize.Width * ScreenSize.Height * 4];
            final.GetData(shot);
        }
        frameDrawn = true;
        base.Draw(gameTime);
        trim.AfterFrame(textures.ReleasedSome);
        textures.ReleasedSome = false;
        times?.Drawn(drawStart);

        if (session.Finished) Exit();
    }

    private PixelFit UpdateFit()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var fit = PixelFit.For(pp.BackBufferWidth, pp.BackBufferHeight);
        input.Fit = fit;
        return fit;
    }

    private void OnResized(object sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen) return;
        var size = Window.ClientBounds.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        resizing = true;
        graphics.PreferredBackBufferWidth = size.X;
        graphics.PreferredBackBufferHeight = size.Y;
        graphics.ApplyChanges();
        windowedSize = size;
        resizing = false;
        session.Settings.WindowScale = Math.Max(1, Math.Min(size.X / ScreenSize.Width, size.Y / ScreenSize.Height));
    }

    /// <summary>Follows a change made in the options: fullscreen, and the window's scale (within the display).</summary>
    private void OnSettingChanged(string key)
    {
        if (resizing) return;
        if (key == "fullscreen" && graphics.IsFullScreen != session.Settings.Fullscreen) ToggleFullscreen();
        else if (key == "window_scale" && !graphics.IsFullScreen && session.Settings.WindowScale > 0)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            int fits = Math.Max(1, Math.Min(mode.Width / ScreenSize.Width, mode.Height / ScreenSize.Height));
            int scale = Math.Min(session.Settings.WindowScale, fits);
            resizing = true;
            try
            {
                graphics.PreferredBackBufferWidth = ScreenSize.Width * scale;
                graphics.PreferredBackBufferHeight = ScreenSize.Height * scale;
                graphics.ApplyChanges();
                windowedSize = new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
            }
            finally { resizing = false; }
        }
    }

    private void ToggleFullscreen()
    {
        resizing = true;
        bool wasFull = graphics.IsFullScreen;
        try
        {
            if (!wasFull)
            {
                windowedSize = Window.ClientBounds.Size;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
            }
            else
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowedSize.X;
                graphics.PreferredBackBufferHeight = windowedSize.Y;
            }
            graphics.ApplyChanges();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // The display refused the switch: stay as we were.
            Log.Warn($"cannot switch {(wasFull ? "to a window" : "to fullscreen")}: {e.Message}");
            graphics.IsFullScreen = wasFull;
        }
        finally { resizing = false; }
        session.Settings.Fullscreen = graphics.IsFullScreen;
    }

    /// <summary>Writes the screenshot and shuts the session down, once, however the window ends.</summary>
    private void Finish()
    {
        if (shutDown) return;
        shutDown = true;
        times?.Write();
        var file = session.Options.ScreenshotPath;
        if (!string.IsNullOrEmpty(file))
        {
            if (!frameDrawn || shot == null) { Log.Error($"screenshot {file}: no frame was drawn"); ScreenshotFailed = true; }
            else
            {
                try
                {
                    PngFile.Write(file, ScreenSize.Width, ScreenSize.Height, Opaque(shot));
                    Log.Info($"screenshot written to {Path.GetFullPath(file)}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Log.Error($"cannot write screenshot {file}: {e.Message}");
                    ScreenshotFailed = true;
                }
            }
        }
        session.Shutdown();
    }

    /// <summary>The frame is drawn over an opaque background, so every pixel is opaque; make it exact.</summary>
    private static byte[] Opaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return rgba;
    }

    protected override void UnloadContent()
    {
        sound?.Dispose();
        sound = null;
        textures?.Dispose();
        batch?.Dispose();
        sceneTarget?.Dispose();
        rippleTarget?.Dispose();
        base.UnloadContent();
    }
}
