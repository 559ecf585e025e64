/*
 * Checks how local and world transforms convert into each other through a parent, and which writes
 * raise the scene's version. Expected values are worked out by hand. Vectors that went through a
 * rotation are compared with Near, which accepts a distance below 0.001 because such results carry
 * float rounding.
 */
using System.Numerics;
using Durak.Engine.Scenes;

namespace Durak.Engine.Tests.Scenes;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Child_world_position_follows_parent_rotation_and_scale()
    {
        var scene = new Scene();
        var parent = scene.CreateRoot("parent");
        parent.LocalPosition = new Vector3(10, 0, 5);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child", parent) { LocalPosition = new Vector3(1, 0, -1) };

        // (1,0) scaled to (2,0), turned a quarter counter-clockwise to (0,2), then moved by (10,0).
        Near(new Vector3(10, 2, 4), child.Position);
        Near(new Vector3(0, 1, 0), child.Right);

        // Setting the world position solves for the local one: the offset from the parent is
        // (0,-4), turned back a quarter it is (-4,0), and divided by the scale of 2 it is (-2,0).
        child.Position = new Vector3(10, -4, 5);
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Reparenting_with_world_position_stays_keeps_what_is_seen()
    {
        var scene = new Scene();
        var a = scene.CreateRoot("a");
        a.LocalPosition = new Vector3(3, 4, 0);
        a.LocalEulerAngles = new Vector3(0, 0, 30);
        var b = scene.CreateRoot("b");
        b.LocalPosition = new Vector3(-5, 1, 2);
        b.LocalEulerAngles = new Vector3(0, 0, -45);
        b.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var card = new SceneObject("card", a) { LocalPosition = new Vector3(1, 1, -3), LocalEulerAngles = new Vector3(0, 0, 10) };
        var world = card.Position;

        card.SetParent(b, worldPositionStays: true);

        Near(world, card.Position);
        // The world angle is 30 + 10 = 40. Under b, turned by -45, the local angle has to become
        // 40 + 45 = 85, and the local scale 1 / 0.5 = 2.
        Assert.Equal(40f, card.EulerAnglesWorld.Z, 2);
        Assert.Equal(85f, card.LocalEulerAngles.Z, 2);
        Near(new Vector3(2, 2, 1), card.LocalScale);

        // Without the flag the local values are carried over unchanged, so the card lands
        // elsewhere in the world.
        card.SetParent(a);
        Near(new Vector3(2, 2, 1), card.LocalScale);
        Assert.NotEqual(world, card.Position);
    }

    [Fact]
    public void Moving_anything_marks_the_scene_changed_and_an_equal_write_does_not()
    {
        var scene = new Scene();
        var obj = scene.CreateRoot("obj");
        var before = scene.Version;
        obj.LocalPosition = new Vector3(1, 0, 0);
        var afterMove = scene.Version;
        // Writes the value already held, which must leave the version alone.
        obj.LocalPosition = new Vector3(1, 0, 0);
        Assert.True(afterMove > before);
        Assert.Equal(afterMove, scene.Version);
        obj.SetActive(false);
        Assert.True(scene.Version > afterMove);
    }
}
