using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Pauses the game when the gamepad is unplugged during play: the map screen opens with its freeze (when the map may
/// open now) and a message says what happened; plugging a gamepad in again closes the map it opened and play goes on.
/// A player who closes the map meanwhile plays on (with the keyboard). Put it beside <see cref="gameOverBehavior"/> on
/// the HUD object.
/// </summary>
public sealed class PadUnplugPause : Behaviour
{
    public const string Unplugged = "GAMEPAD UNPLUGGED: THE GAME WAITS. PLUG IT IN AGAIN, OR CLOSE THE MAP TO PLAY ON";
    public const string PluggedIn = "GAMEPAD CONNECTED";

    private gameOverBehavior hud;
    private bool paused;

    /// <summary>Whether this behaviour has the game paused for a gamepad.</summary>
    public bool Paused => paused;

    protected override void OnCreate()
    {
        hud = Get<gameOverBehavior>();
        if (hud == null) Log.Warn($"PadUnplugPause on '{Owner.Name}': no gameOverBehavior beside it; an unplugged gamepad only shows a message");
    }

    protected override void Tick()
    {
        if (paused && hud != null && !hud.map_active) paused = false; // the player closed the map and plays on
        if (Input.PadUnplugged)
        {
            Log.Info("the gamepad was unplugged");
            Engine.Messages.Show(Unplugged);
            if (hud != null && !hud.map_active && hud.MapAllowed())
            {
                hud.toggleMap();
                paused = true;
            }
        }
        else if (Input.PadPluggedIn && paused)
        {
            paused = false;
            if (hud.map_active) hud.toggleMap();
            Engine.Messages.Show(PluggedIn);
        }
    }
}
