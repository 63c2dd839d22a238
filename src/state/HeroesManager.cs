using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Puts the hero where the previous room's exit asked, on the object <see cref="WellKnown.HeroesManager"/>. The exit wrote the
/// name of one of this room's entry points under "position" and the facing under "manualLeft"; when the
/// behaviour is enabled at room start it moves the hero onto that entry point and turns it. With an empty
/// "position" (after a continue) or a name the room does not have, the hero stays where the room data put it.
/// "position" is not cleared here: it keeps its value until the next exit, new game or continue writes it.
///
/// The form: in a room whose <see cref="morphing"/> is set, the room's morph form <see cref="WellKnown.Cat"/> takes the hero's place
/// as the room starts (put where the hero stands, facing as it faces; the hero is switched off) and is the one
/// placed on the entry point; in any other room a <see cref="WellKnown.Cat"/> of the room data is switched off.
/// </summary>
public sealed class HeroesManager : Behaviour
{
    /// <summary>The game-state record's object; looked up by <see cref="WellKnown.HeroVariables"/> while empty.</summary>
    public SceneObject variables;
    /// <summary>The hero of this room.</summary>
    public SceneObject hero;
    /// <summary>Room data; not used here.</summary>
    public SceneObject levelDetailes;
    /// <summary>The room's entry points: each object's name is the entry-point name exits write.</summary>
    public List<SceneObject> positions = new();
    /// <summary>Room data; not used here.</summary>
    public SceneObject effect;
    /// <summary>The room is played in the morph form (the skull boss reads it).</summary>
    public bool morphing;
    /// <summary>Room data; the facing comes from the saved game instead.</summary>
    public bool manualLeft;

    /// <summary>The form this room is played in, chosen the first time the manager is enabled.</summary>
    protected override void OnFirstEnabled()
    {
        var cat = Scene.FindEvenInactive(WellKnown.Cat.Name);
        if (cat == null) return;
        if (!morphing)
        {
            cat.SetActive(false);
            return;
        }
        if (Lookup.IsSet(hero))
        {
            cat.Position = hero.Position;
            cat.LocalScale = new System.Numerics.Vector2(hero.LocalScale.X < 0 ? -1 : 1, 1);
            hero.SetActive(false);
        }
        cat.SetActive(true);
    }

    /// <summary>The form placed on the entry point: the Cat in a morph room, else the hero.</summary>
    private SceneObject Form()
    {
        if (!morphing) return hero;
        // Looked for switched off too: the Cat switched on when the room starts may not count as active yet.
        return Scene.FindEvenInactive(WellKnown.Cat.Name) ?? hero;
    }

    protected override void OnEnabled()
    {
        WellKnown.HeroVariables.FindIn(Scene, ref variables);
        repositionHero();
    }

    protected override void Tick()
    {
        record.Get(Scene, ref variables);
    }

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    /// <summary>True when the hero can be placed: neither in the wall slide nor held. False without a hero or its movement.</summary>
    public bool checkAwailability()
    {
        var movement = Lookup.IsSet(hero) ? hero.Get<PlayerMovement>() : null;
        return movement != null && !movement.crunching && !movement.onhold;
    }

    /// <summary>Moves the hero onto the entry point named by "position" and turns it by "manualLeft". The last entry of that name wins.</summary>
    public void repositionHero()
    {
        string position = Store.GetString(SaveKeys.Position);
        bool left = Store.GetInt(SaveKeys.ManualLeft) != 0;
        var form = Form();
        if (string.IsNullOrEmpty(position) || !Lookup.IsSet(form)) return;
        foreach (var entry in positions)
        {
            if (!Lookup.IsSet(entry) || entry.Name != position) continue;
            form.Position = entry.Position;
            var facing = form.Get<FaceDirection>();
            if (facing == null)
            {
                form.LocalScale = new System.Numerics.Vector2(left ? -1 : 1, 1);
                continue;
            }
            if (left)
            {
                facing.facingRight = false;
                facing.faceLeft();
            }
            else
            {
                facing.facingRight = true;
                facing.faceRight();
            }
        }
    }
}
