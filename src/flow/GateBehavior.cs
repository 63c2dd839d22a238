using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A room exit. When a collider of an object tagged "Player" enters its trigger area, the hero is held,
/// the screen covers through <see cref="WellKnown.LocalFadeCanvas"/>, and 1 s later the entry point and facing for the next room
/// are written ("position", "manualLeft") and <see cref="nextLevelName"/> loads. Nothing else is saved
/// by passing a gate. Each entry starts its own change; they all lead to the same room.
/// </summary>
public sealed class GateBehavior : Behaviour
{
    /// <summary>The room to load; empty leaves the screen black and the hero held.</summary>
    [RoomName] public string nextLevelName = "";
    /// <summary>The entry point of the next room; empty keeps the saved one (and its facing).</summary>
    [EntryPoint(nameof(nextLevelName))] public string nextLevelPosition = "";
    /// <summary>Arrive facing left.</summary>
    public bool manualLeft;

    /// <summary>Seconds from the touch to the load.</summary>
    public const float LoadDelay = 1f;

    protected override void OnAreaEnter(Collider other)
    {
        var o = other?.Owner;
        if (o == null || o.Tag != "Player") return;
        if (o.Name == WellKnown.Hero.Name)
        {
            var movement = o.Get<PlayerMovement>();
            if (movement != null) movement.onhold = true;
        }
        StartRoutine(changeLevel());
    }

    public IEnumerator<Wait> changeLevel()
    {
        RoomExit.Cover(WellKnown.LocalFadeCanvas.FindIn(Scene));
        yield return Wait.Seconds(LoadDelay);
        RoomExit.Go(Engine, nextLevelName, nextLevelPosition, manualLeft);
    }
}
