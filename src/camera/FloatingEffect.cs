using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Bobs a decoration or a pickup up and down about its start height: each frame its height becomes
/// start + cos(4 t) / 0.6 for the game time t, about 1.67 units either way, a swing every 1.6 s.
/// Lifecycle: when first enabled it takes the start height.
/// </summary>
public sealed class FloatingEffect : Behaviour
{
    private float startY;
    private float duration = 2f;

    protected override void OnFirstEnabled()
    {
        startY = Owner.Position.Y;
    }

    protected override void Tick() => Bob.Move(Owner, startY, Time.Now * duration * 2);
}
