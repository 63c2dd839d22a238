using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A floor that blows apart under the hero once the hero owns the double jump. Whether it is armed is decided
/// when the room starts (a double jump picked up in the room arms it only at the next visit). When a "Player"
/// collider enters its trigger area while it is armed and both <see cref="hero"/> and <see cref="gui"/> are
/// set, the hero is held (for good: what follows is the room's layout) and, with touch controls on, the HUD
/// hidden; then every 0.2 s the first block left goes, with an explosion in its place and the blast sound,
/// and 0.2 s after the last one the floor object itself. Each entry starts its own chain; the chains share
/// the block list. A floor with no hero or no HUD (neither set nor in the room) never collapses.
/// </summary>
public sealed class PlatformTrigger : Behaviour
{
    /// <summary>Room data; the floor does not read it.</summary>
    public SceneObject pool;
    /// <summary>The hero; the room's <see cref="WellKnown.Hero"/> when empty.</summary>
    public SceneObject hero;
    /// <summary>The HUD canvas object (its <see cref="gameOverBehavior"/>); the room's <see cref="WellKnown.Canvas"/> when empty.</summary>
    public SceneObject gui;
    /// <summary>The item that arms the floor; only "double_jump" does.</summary>
    public string item_name = "double_jump";
    /// <summary>The floor object, removed at the end.</summary>
    public SceneObject platform;
    /// <summary>The blocks, blown up in list order.</summary>
    public List<SceneObject> blocks = new();
    /// <summary>Copied at each block.</summary>
    [Template] public SceneObject explosion;
    public AudioSource audio;
    public SoundClip bomb;

    /// <summary>Seconds between two blasts.</summary>
    public const float BlastInterval = 0.2f;

    private SceneObject variables;
    private bool fx;
    private bool picked;

    /// <summary>The floor is armed.</summary>
    public bool Picked => picked;

    protected override void OnFirstEnabled()
    {
        var hv = WellKnown.HeroVariables.FindIn(Scene, ref variables);
        fx = hv != null && hv.fxActive;
        if (item_name == "double_jump") picked = hv != null && hv.doubleJumpActive;
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner?.Tag != "Player" || !picked) return;
        WellKnown.Hero.FindIn(Scene, ref hero);
        WellKnown.Canvas.FindIn(Scene, ref gui);
        if (!Lookup.IsSet(hero) || !Lookup.IsSet(gui)) return;
        var movement = hero.Get<PlayerMovement>();
        if (movement != null) movement.onhold = true;
        var hv = Lookup.IsSet(variables) ? variables.Get<HeroVariables>() : null;
        if (hv != null && hv.mobileUI) gui.Get<gameOverBehavior>()?.hideAll();
        StartRoutine(createExplosion());
    }

    private IEnumerator<Wait> createExplosion()
    {
        while (true)
        {
            yield return Wait.Seconds(BlastInterval);
            if (blocks.Count == 0)
            {
                platform?.SetActive(false);
                yield break;
            }
            var block = blocks[0];
            blocks.RemoveAt(0);
            if (Lookup.IsSet(block))
            {
                block.SetActive(false);
                if (explosion != null) Scene.Instantiate(explosion, block.Position, null).SetActive(true);
            }
            soundBomb();
        }
    }

    /// <summary>The blast sound, while sound effects were on when the room started.</summary>
    public void soundBomb()
    {
        if (!fx || audio == null) return;
        audio.clip = bomb;
        audio.Play();
    }
}
