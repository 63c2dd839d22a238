/*
 * Checks that instantiating a template copies its children and public fields, points references
 * inside the template at the copied objects, and leaves references to outside objects as they
 * were.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Engine;

/// <summary>
/// Has one field for each case a copy must handle: an object, another behaviour, a list, a plain
/// value and private state.
/// </summary>
public sealed class Pointer : Behaviour
{
    public SceneObject target;
    public Pointer peer;
    public List<SceneObject> marks = new();
    public float speed = 1;
    private int counter = 7;
    public int Counter => counter;
    public void Bump() => counter++;
}

public class CopyTests
{
    [Fact]
    public void Copies_carry_children_and_values_and_remap_inner_references()
    {
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Tpl") { Tag = "Enemy" };
        var child = new SceneObject("Eye");
        child.AttachTo(template);
        child.LocalPosition = new Vector2(3, 4);
        var p = template.AddBehaviour<Pointer>();
        var q = child.AddBehaviour<Pointer>();
        // The list mixes an inner and an outer object, so one copied list must have its first
        // entry remapped and its second kept.
        p.target = child; p.peer = q; p.marks.Add(child); p.marks.Add(outside); p.speed = 9;
        q.target = outside;
        // Raises the template's counter to 8, so the 7 found in the copy shows that private state
        // was not carried over.
        p.Bump();

        var e = TestEngine.WithRoom(s => s.Add(outside));
        var copy = e.Scene.Instantiate(template, new Vector2(100, 0));
        var cp = copy.Get<Pointer>();
        var cchild = copy.FindChild("Eye");
        Assert.NotSame(child, cchild);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Same(cchild, cp.target);
        Assert.Same(cchild.Get<Pointer>(), cp.peer);
        Assert.Equal(new[] { cchild, outside }, cp.marks);
        Assert.NotSame(p.marks, cp.marks);
        Assert.Same(outside, cchild.Get<Pointer>().target);
        Assert.Equal(9, cp.speed);
        Assert.Equal(7, cp.Counter); // running state starts fresh
        Assert.Equal(new Vector2(103, 4), cchild.Position);
        // The template was never added to the scene, so the name finds the copy.
        Assert.Same(copy, e.Scene.Find("Tpl"));
    }
}
