using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The record behaviour behind a hero behaviour's <c>variables</c> reference, fetched once per
/// referenced object instead of every frame. A destroyed or empty reference gives null.
/// </summary>
[Obsolete("Keep a Known<HeroVariables> of WellKnown.HeroVariables instead; this stays until every branch has moved over.")]
internal struct RecordCache
{
    private SceneObject owner;
    private HeroVariables record;

    public HeroVariables Of(SceneObject variables)
    {
        if (!Lookup.IsSet(variables)) { owner = null; record = null; return null; }
        if (owner != variables)
        {
            owner = variables;
            record = variables.Get<HeroVariables>();
        }
        return record;
    }
}
