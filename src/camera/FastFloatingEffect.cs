using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Bobs its object about its start height as <see cref="FloatingEffect"/> does, on a slow clock: its height
/// becomes start + cos(0.2 t) / 0.6 for the game time t. Lifecycle: when first enabled it takes the start height.
/// </summary>
public sealed class FastFloatingEffect : Behaviour
{
    private float startY;
    private float duration = 0.2f;

    protected override void OnFirstEnabled()
    {
        startY = Owner.Position.Y;
    }

    protected override void Tick() => Bob.Move(Owner, startY, Time.Now * duration);
}
