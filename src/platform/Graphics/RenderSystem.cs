namespace Heliox.Platform;

/// <summary>
/// Gathers the frame's picture into <see cref="List"/> at the end of every frame, after the after-update
/// steps (so the camera has followed and animations have advanced): it clears the list, sets the
/// background colour and the main camera's snapped centre and view, calls <see cref="IDrawable.Draw"/>
/// on every live drawable in order of registration, adds the player's messages over everything (see
/// <see cref="PlayerMessages"/>), and sorts the result (World before Screen, then by
/// sort key, equal keys in the order added). The host draws the sorted list; drawing never runs game logic.
/// A run without a window turns <see cref="GatherEachFrame"/> off: nothing is drawn there, so no picture is built.
///
/// The main camera is the live object named <see cref="Camera.MainName"/> with a <see cref="Camera"/>. It is looked up
/// once after a room is built or when a camera switches on or off — never per frame. Without one the
/// view is centred on (128, 72), so the world's origin sits at the screen's bottom-left.
/// </summary>
public sealed class RenderSystem : IFrameSystem
{
    private Camera main;
    private bool searchCamera = true;
    private readonly MessageOverlay messages = new();
    private readonly QuitQuestionOverlay quitQuestion = new();
    private readonly RoomPickerOverlay roomPicker = new();

    public DrawList List { get; } = new();

    /// <summary>
    /// Whether the picture is built at the end of every frame (on by default; headless runs turn it off,
    /// and then <see cref="Gather"/> builds it only when called).
    /// </summary>
    public bool GatherEachFrame { get; set; } = true;

    /// <summary>Drawing settings of the engine's content (read on the first frame).</summary>
    public GraphicsSettings Settings { get; private set; }

    /// <summary>The camera of the picture, or null.</summary>
    public Camera MainCamera
    {
        get
        {
            if (main != null && !main.IsLive) { main = null; searchCamera = true; }
            return main;
        }
    }

    /// <summary>Adds a drawing system to the engine unless it already has one, and returns the engine's.</summary>
    public static RenderSystem AddTo(Engine engine)
    {
        var existing = engine.GetSystem<RenderSystem>();
        if (existing != null) return existing;
        var s = new RenderSystem();
        engine.AddSystem(s);
        return s;
    }

    public void EndOfFrame(Engine engine)
    {
        if (GatherEachFrame) Gather(engine);
    }

    public void RoomUnloaded(Engine engine) { main = null; searchCamera = true; }

    public void RoomBuilt(Engine engine) => searchCamera = true;

    /// <summary>Called by cameras when they switch on or off.</summary>
    internal void CameraChanged(Camera camera, bool live)
    {
        if (live) { if (main == null || !main.IsLive) main = camera; }
        else if (camera == main) { main = null; searchCamera = true; }
    }

    /// <summary>Builds the picture of the scene as it is now (the frame loop calls this; tests may too).</summary>
    public void Gather(Engine engine)
    {
        Settings ??= GraphicsSettings.For(engine.Content);
        var list = List;
        list.Clear();
        list.ClearColor = Settings.ClearColor;

        var cam = ResolveCamera(engine.Scene);
        if (cam != null)
        {
            var c = cam.DrawCentre;
            list.CameraX = c.X;
            list.CameraY = c.Y;
            list.ViewHeight = cam.viewHeight > 0 ? cam.viewHeight : ScreenSize.Height;
        }
        else
        {
            list.ViewHeight = ScreenSize.Height;
            list.CameraX = ScreenSize.Width * 0.5f;
            list.CameraY = ScreenSize.Height * 0.5f;
        }

        var drawables = engine.Scene.drawables;
        for (int i = 0; i < drawables.Count; i++)
        {
            var b = drawables[i];
            if (b.created && b.IsLive) ((IDrawable)b).Draw(list);
        }
        quitQuestion.Draw(engine, list);
        roomPicker.Draw(engine, list);
        messages.Draw(engine, list);
        list.Sort();
    }

    private Camera ResolveCamera(Scene scene)
    {
        var cam = MainCamera;
        if (cam != null || !searchCamera) return cam;
        searchCamera = false;
        main = scene.Find(Camera.MainName)?.Get<Camera>();
        if (main != null && !main.IsLive) main = null;
        return main;
    }
}
