using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Keeps the heart bar in step with the game-state record: <see cref="hearts_bar"/> shows the hero's health
/// (entry <c>hearts</c> of its <see cref="RandomSprite"/>, 0 to 8 half hearts) and <see cref="hearts_bg"/> the
/// heart containers (entry <c>totalHearts</c>).
///
/// Lifecycle: when enabled it looks the record up by <see cref="WellKnown.HeroVariables"/> if it has none. Each frame, while the record
/// is missing it looks again and draws nothing; once found, the bar is set every frame and the background only
/// when the maximum differs from the one last drawn — so a potion shows on the next frame.
/// </summary>
public sealed class HealthbarBehavior : Behaviour
{
    /// <summary>The game-state record's object.</summary>
    public SceneObject variables;
    /// <summary>The filled hearts: an object with a <see cref="RandomSprite"/> and a <see cref="UIImage"/>.</summary>
    public SceneObject hearts_bar;
    /// <summary>The heart containers: an object with a <see cref="RandomSprite"/> and a <see cref="UIImage"/>.</summary>
    public SceneObject hearts_bg;

    /// <summary>The maximum last drawn on the background.</summary>
    private int hearts_val = 1;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private RandomSprite bar, background;

    protected override void OnEnabled()
    {
        if (!Lookup.IsSet(variables)) record.Get(Scene, ref variables);
    }

    protected override void Tick()
    {
        var hv = record.Held;
        if (hv == null)
        {
            record.Get(Scene, ref variables);
            return;
        }
        if (!Lookup.IsSet(bar)) bar = hearts_bar?.Get<RandomSprite>();
        bar?.changeHeartSprite(hv.hearts);
        if (hv.totalHearts != hearts_val)
        {
            hearts_val = hv.totalHearts;
            if (!Lookup.IsSet(background)) background = hearts_bg?.Get<RandomSprite>();
            background?.changeHeartsBgSprite(hearts_val);
        }
    }
}
