using System.Runtime.CompilerServices;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The run's one link to the player's achievements (the host's <see cref="AchievementClient"/>). It sits in
/// the title room and keeps itself across room loads; a second one, from a room loaded later, removes itself,
/// so the first serves the whole run. The ending rooms' <see cref="AchievementBehavior"/> markers call it.
/// An achievement already unlocked is not asked for again; a run whose host keeps no achievements (a
/// benchmark) awards nothing.
/// </summary>
public sealed class AchievementServices : Behaviour
{
    /// <summary>The game's names for its two achievements, as <c>settings/services.json</c> maps them.</summary>
    public const string MissionComplete = "success", MissionLost = "fail";

    // The live service object of each running game (tests run several games side by side).
    private static readonly ConditionalWeakTable<Engine, AchievementServices> live = new();

    /// <summary>The live service object of <paramref name="engine"/>'s run, or null.</summary>
    public static AchievementServices instance(Engine engine) =>
        live.TryGetValue(engine, out var s) && s.IsLive ? s : null;

    protected override void OnCreate() => TestSingleton();

    /// <summary>Becomes the run's service object and survives room loads, or, when there is one already, removes this copy.</summary>
    public void TestSingleton()
    {
        var first = instance(Engine);
        if (first != null && first != this)
        {
            Scene.Destroy(Owner);
            return;
        }
        live.AddOrUpdate(Engine, this);
        Scene.KeepAcrossRooms(Owner);
    }

    public void awardMissionComplete() => Award(MissionComplete);

    public void awardMissionLost() => Award(MissionLost);

    private void Award(string name)
    {
        var client = Engine.Host.Achievements;
        if (client == null || client.IsUnlockedNamed(name)) return;
        client.UnlockNamed(name);
    }
}
