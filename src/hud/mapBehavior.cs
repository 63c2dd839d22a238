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
    private HeroVariables record;

    protected override void OnEnabled() => FindRecord();

    protected override void Tick()
    {
        if (!Lookup.IsSet(record)) { FindRecord(); return; }
        if (map != null && map.ActiveSelf != show) map.SetActive(show);
    }

    private void FindRecord()
    {
        if (!Lookup.IsSet(variables)) variables = Find("HeroVariables");
        record = variables?.Get<HeroVariables>();
    }
}
