using System.Globalization;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Moves an object round a closed route of points, <see cref="targets"/>, in list order, at <see cref="speed"/>
/// units a second. On the frame it reaches a point it turns to the heading the next point's name gives (a whole
/// number of degrees about the screen axis) and sets off towards it; a point whose name is not a whole number
/// leaves the heading as it is. Two points at the same place: the route advances once and the object waits there.
/// An empty route leaves the object where it is.
///
/// Lifecycle: when first enabled it copies the record's sound-effect switch, heads for the first point (without
/// turning) and plays its deploy sound once (<see cref="soundDeploy"/>).
/// </summary>
public sealed class PatrolPointsBehavior : Behaviour
{
    /// <summary>The route; each point's name is the heading taken towards it.</summary>
    [Required] public SceneObject[] targets = Array.Empty<SceneObject>();
    public int speed;
    public AudioSource audio;
    public SoundClip sound;

    private bool fx;
    private SceneObject targetPos;
    private int counter;
    private int maxCount;
    private bool nextTarget;

    /// <summary>Index in <see cref="targets"/> of the point headed for.</summary>
    public int Counter => counter;

    protected override void OnFirstEnabled()
    {
        var record = WellKnown.HeroVariables.FindIn(Scene);
        fx = record != null && record.fxActive;
        maxCount = targets.Length - 1;
        if (targets.Length > 0) targetPos = targets[counter];
        soundDeploy();
    }

    /// <summary>Plays the deploy sound when sound effects are on.</summary>
    public void soundDeploy() => EnemyHits.PlayIf(fx, audio, sound);

    protected override void Tick()
    {
        if (targetPos == null) return;
        var here = Owner.Position;
        var aim = targetPos.Position;
        if (!Motion.SamePoint(here, aim))
        {
            nextTarget = false;
            Owner.Position = Motion.MoveTowards(here, aim, speed * Time.Delta);
        }
        else if (!nextTarget)
        {
            nextTarget = true;
            findNextTarget();
        }
    }

    /// <summary>Moves the route on to its next point (round to the first after the last) and turns to that point's heading.</summary>
    public void findNextTarget()
    {
        if (targets.Length == 0) return;
        counter = counter + 1 > maxCount ? 0 : counter + 1;
        targetPos = targets[counter];
        if (targetPos != null && int.TryParse(targetPos.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int heading))
            Owner.Rotation = heading;
    }
}
