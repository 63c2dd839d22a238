using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Keeps one map object shown exactly while <see cref="show"/> is true. Nothing sets <see cref="show"/>, so the
/// object stays hidden; the record is looked up when first enabled and again each frame while it is missing.
/// </summary>
public sealed class mapBehavior : Behaviour
{
    public SceneObject variables;
    /// <summary>Room data; not used.</summary>
    public string map_name = "";
    public SceneObject map;

    private bool show;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    protected override void OnFirstEnabled() => record.Get(Scene, ref variables);

    protected override void Tick()
    {
        if (record.Get(Scene, ref variables) == null) return;
        if (map != null && map.ActiveSelf != show) map.SetActive(show);
    }
}
