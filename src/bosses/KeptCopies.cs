using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The copies a boss makes of its templates (cells, spores, climbers), kept for reuse so that a fight in steady
/// play makes no new objects. <see cref="Place"/> takes a copy of the template that has switched itself off, puts
/// it at the place as a new copy would stand (the template's rotation and scale, at rest), renews its
/// <see cref="IKeptCopy"/> behaviours from the template's and switches it on; only while every copy of that
/// template is still out does it make a new one. A kept copy switches itself off instead of going when its run is
/// over; a copy destroyed by something else (the death sweep) is dropped from the list.
/// </summary>
public sealed class KeptCopies
{
    private readonly List<(SceneObject template, SceneObject copy)> made = new();

    /// <summary>Copies made so far and not destroyed (for tests).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var (_, copy) in made) if (Lookup.IsSet(copy)) n++;
            return n;
        }
    }

    /// <summary>A switched-on copy of <paramref name="template"/> at <paramref name="at"/>, reused when one is free.</summary>
    public SceneObject Place(Scene scene, SceneObject template, Vector2 at)
    {
        for (int i = 0; i < made.Count; i++)
        {
            var (t, copy) = made[i];
            if (!Lookup.IsSet(copy))
            {
                made.RemoveAt(i--);
                continue;
            }
            if (t != template || copy.ActiveSelf) continue;
            Renew(copy, template, at);
            copy.SetActive(true);
            return copy;
        }
        var fresh = scene.Instantiate(template, at);
        foreach (var b in fresh.Behaviours)
            if (b is IKeptCopy kept) kept.Kept = true;
        made.Add((template, fresh));
        fresh.SetActive(true);
        return fresh;
    }

    private static void Renew(SceneObject copy, SceneObject template, Vector2 at)
    {
        copy.LocalRotation = template.LocalRotation;
        copy.LocalScale = template.LocalScale;
        copy.Position = at;
        var body = copy.Get<Rigidbody>();
        if (body != null) { body.Velocity = Vector2.Zero; body.AngularVelocity = 0; }
        var mine = copy.Behaviours;
        var theirs = template.Behaviours;
        for (int k = 0; k < mine.Count && k < theirs.Count; k++)
            if (mine[k] is IKeptCopy kept) kept.Renew(theirs[k]);
    }
}

/// <summary>
/// A behaviour of an object its maker keeps for reuse (<see cref="KeptCopies"/>, a launcher's spent shots): once
/// <see cref="Kept"/> is set, the end of its run switches the object off instead of destroying it, and
/// <see cref="Renew"/> puts its running state back to a new copy's before the object is switched on again.
/// </summary>
public interface IKeptCopy
{
    bool Kept { get; set; }

    /// <summary>Running state back to a new copy's; <paramref name="template"/> is the matching behaviour of the template.</summary>
    void Renew(Behaviour template);
}
