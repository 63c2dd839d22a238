using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A marker in an ending room: when first enabled it awards the achievement named by <see cref="value"/>
/// ("success": the mission complete, "fail": the mission lost) through the run's
/// <see cref="AchievementServices"/>. Any other value, or a run without the service object, does nothing.
/// </summary>
public sealed class AchievementBehavior : Behaviour
{
    /// <summary>"success" or "fail".</summary>
    public string value = "";

    protected override void OnFirstEnabled()
    {
        var services = AchievementServices.instance(Engine);
        if (services == null) return;
        if (value == AchievementServices.MissionComplete) services.awardMissionComplete();
        if (value == AchievementServices.MissionLost) services.awardMissionLost();
    }
}
