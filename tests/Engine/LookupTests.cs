using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Engine;

/// <summary>
/// A lookup by name or tag that missed is not searched again until the scene changes, and then finds what came;
/// one that remembers its miss (<see cref="LookupMiss"/>, as <see cref="Known{T}"/> does) searches nothing until
/// an object of that name or tag comes, whatever else changes, and then finds it.
/// </summary>
public class LookupTests
{
    public static TheoryData<string> Changes => new() { "added", "copied", "switched on", "parent switched on", "renamed", "retagged" };

    [Theory, MemberData(nameof(Changes))]
    public void A_missed_lookup_finds_the_object_once_it_is_there(string change)
    {
        SceneObject parent = null, hidden = null, other = null;
        var e = TestEngine.WithRoom(s =>
        {
            parent = new SceneObject("Parent");
            parent.SetActive(change != "parent switched on");
            hidden = new SceneObject(change == "renamed" ? "Someone" : "Door") { Tag = change == "retagged" ? "Untagged" : "Goal" };
            hidden.SetActive(change != "switched on");
            if (change is not ("added" or "copied")) hidden.AttachTo(parent);
            s.Add(parent);
            other = new SceneObject("Other");
            s.Add(other);
        });
        var scene = e.Scene;
        var nameMiss = new LookupMiss();
        var tagMiss = new LookupMiss();
        for (int i = 0; i < 3; i++)
        {
            if (change != "retagged") Assert.Null(scene.Find("Door"));
            if (change != "renamed") Assert.Null(scene.FindWithTag("Goal"));
        }
        if (change != "retagged") Assert.Null(scene.Find("Door", ref nameMiss));
        if (change != "renamed") Assert.Null(scene.FindWithTag("Goal", ref tagMiss));
        long searched = scene.LookupsMade;
        other.Name = "Other2"; // changes that bring nothing: still missing
        other.SetActive(false);
        other.SetActive(true);
        scene.Add(new SceneObject("Blood"));
        for (int i = 0; i < 3; i++)
        {
            if (change != "retagged") Assert.Null(scene.Find("Door", ref nameMiss));
            if (change != "renamed") Assert.Null(scene.FindWithTag("Goal", ref tagMiss));
        }
        Assert.Equal(searched, scene.LookupsMade);
        Assert.Null(change == "retagged" ? scene.FindWithTag("Goal") : scene.Find("Door"));

        switch (change)
        {
            case "added": scene.Add(hidden); break;
            case "copied": scene.Instantiate(hidden, System.Numerics.Vector2.Zero, null); break;
            case "switched on": hidden.SetActive(true); break;
            case "parent switched on": parent.SetActive(true); break;
            case "renamed": hidden.Name = "Door"; break;
            case "retagged": hidden.Tag = "Goal"; break;
        }
        Assert.NotNull(scene.Find("Door", ref nameMiss));
        Assert.NotNull(scene.FindWithTag("Goal", ref tagMiss));
        Assert.NotNull(scene.Find("Door"));
        Assert.NotNull(scene.FindWithTag("Goal"));
    }
}
