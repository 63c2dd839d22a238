using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A piece thrown out when the hero is blown apart (a body chunk, a blood drop, the skull): it takes one of
/// its <see cref="looks"/> at random, lies where physics leaves it for <see cref="lifetime"/> seconds,
/// blinking through the last <see cref="blinkTime"/> of them, and then destroys itself. The pieces are not
/// pooled: a death happens once per visit of a room.
///
/// Lifecycle: at creation it picks its look (from the engine's seeded random source) and starts its timer.
/// </summary>
public sealed class ThrownPiece : Behaviour
{
    /// <summary>Seconds between two blinks.</summary>
    private const float BlinkStep = 0.1f;

    public List<Sprite> looks = new();
    /// <summary>Seconds the piece stays in the room.</summary>
    public float lifetime = 4f;
    /// <summary>Seconds at the end of its stay in which the piece blinks.</summary>
    public float blinkTime = 0.8f;

    private SpriteRenderer picture;

    protected override void OnCreate()
    {
        picture = Get<SpriteRenderer>();
        if (picture != null && looks.Count > 0) picture.sprite = looks[Random.Range(0, looks.Count)];
        StartRoutine(Stay());
    }

    private IEnumerator<Wait> Stay()
    {
        float blink = Math.Clamp(blinkTime, 0f, lifetime);
        yield return Wait.Seconds(lifetime - blink);
        for (float t = 0; t < blink; t += BlinkStep)
        {
            if (picture != null) picture.Enabled = !picture.Enabled;
            yield return Wait.Seconds(BlinkStep);
        }
        Scene.Destroy(Owner);
    }
}
