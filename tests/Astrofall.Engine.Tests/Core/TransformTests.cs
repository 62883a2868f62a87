/*
 * Checks how Transform turns local position, rotation and scale into world values down a parent
 * chain, and back again when a world value is set. Each test builds its own scene, links
 * SceneObjects by passing a parent Transform, changes local or world values, then reads the result
 * through the child. Several tests read a world value before changing an ancestor, so a cached
 * pose that is not refreshed shows up as a wrong answer; in those, the order of reading and moving
 * is the test itself. World positions are compared through AssertClose, because turning by an
 * angle leaves small float errors.
 */
using System.Numerics;

namespace Astrofall.Engine.Tests.Core;

public class TransformTests
{
    private static Scene NewScene() => new();

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Angles are degrees about z, positive anticlockwise: (1, 0, 0) under a parent turned by 90
    /// lands on (0, 1, 0). Scale works per axis, so (1, 2, 0) under (2, 0.5, 1) gives (2, 1, 0). In
    /// the last row, turning before scaling would give (0, 1, 0) instead of (0, 2, 0).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> Compositions => new()
    {
        // parent position, parent rotation, parent scale, child local position, expected child world position
        { new Vector3(1, 2, 0), 0f, Vector3.One, new Vector3(3, 0, 0), new Vector3(4, 2, 0) },
        { Vector3.Zero, 90f, Vector3.One, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { Vector3.Zero, 0f, new Vector3(2, 0.5f, 1), new Vector3(1, 2, 0), new Vector3(2, 1, 0) },
        { new Vector3(0, 0, -10), 0f, Vector3.One, new Vector3(0, 0, 2), new Vector3(0, 0, -8) },
        // rotation then non-uniform scale of the parent: the child's offset is scaled before it is turned
        { Vector3.Zero, 90f, new Vector3(2, 1, 1), new Vector3(1, 0, 0), new Vector3(0, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void World_position_composes_the_parent_chain(Vector3 parentPos, float parentRot, Vector3 parentScale, Vector3 childLocal, Vector3 expected)
    {
        var scene = NewScene();
        var parent = new SceneObject(scene, "parent");
        parent.Transform.LocalPosition = parentPos;
        parent.Transform.LocalRotation = parentRot;
        parent.Transform.LocalScale = parentScale;
        var child = new SceneObject(scene, "child", parent.Transform);
        child.Transform.LocalPosition = childLocal;

        AssertClose(expected, child.Transform.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_cached_descendants()
    {
        var scene = NewScene();
        var a = new SceneObject(scene, "a");
        var b = new SceneObject(scene, "b", a.Transform);
        var c = new SceneObject(scene, "c", b.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        _ = c.Transform.Position; // cache it

        // The change is two levels above c, so it has to reach c through b, which was not touched
        // itself.
        a.Transform.LocalPosition = new Vector3(0, 5, 0);
        AssertClose(new Vector3(1, 5, 0), c.Transform.Position);
        // Now the link in the middle changes: c's offset (1, 0, 0) turns to (-1, 0, 0), and a's
        // (0, 5, 0) is added on top.
        b.Transform.LocalRotation = 180f;
        AssertClose(new Vector3(-1, 5, 0), c.Transform.Position);
    }

    // What each move does to the parent ("a") of a child ("c") whose world rotation and whose
    // world position (read through a's inverse) were asked for before it.
    public static TheoryData<string, Action<Transform>> ParentMoves => new()
    {
        { "turned", t => t.LocalRotation = 75f },
        { "moved", t => t.LocalPosition = new Vector3(-4, 2, 0) },
        { "scaled", t => t.LocalScale = new Vector3(2, 2, 1) },
        { "its own parent turned", t => t.Parent!.LocalRotation = -40f },
        { "reparented", t => t.SetParent(null) },
    };

    [Theory]
    [MemberData(nameof(ParentMoves))]
    public void World_rotation_and_placing_in_world_values_follow_a_parent_that_moved_after_they_were_read(string move, Action<Transform> apply)
    {
        var scene = NewScene();
        var top = new SceneObject(scene, "top");
        top.Transform.LocalPosition = new Vector3(3, 0, 0);
        top.Transform.LocalRotation = 10f;
        var a = new SceneObject(scene, "a", top.Transform);
        a.Transform.LocalRotation = 20f;
        var c = new SceneObject(scene, "c", a.Transform);
        c.Transform.LocalRotation = 5f;
        c.Transform.Position = new Vector3(1, 1, 0); // reads a's inverse
        // Both rotations are read before the move, so that a value kept from here would be caught
        // below.
        _ = c.Transform.Rotation;
        _ = a.Transform.Rotation;

        apply(a.Transform);

        // World rotation is the sum of the local ones up the chain. Turning a gives 75 + 10 + 5 =
        // 90, and turning top gives 20 - 40 + 5 = -15. Both terms are read after the move, so the
        // sum also holds for the reparented case, where a has no parent and keeps whatever local
        // rotation SetParent left it.
        float expected = a.Transform.LocalRotation + (a.Transform.Parent != null ? a.Transform.Parent.LocalRotation : 0f) + 5f;
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(expected, c.Transform.Rotation)) < 1e-3f, $"{move}: rotation {c.Transform.Rotation}, expected {expected}");
        // Setting a world position goes back through a's pose as it is now; an inverse left from
        // before the move would put c somewhere else.
        c.Transform.Position = new Vector3(-2, 7, 0);
        AssertClose(new Vector3(-2, 7, 0), c.Transform.Position, 1e-3f);
        c.Transform.Rotation = 33f;
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(33f, c.Transform.Rotation)) < 1e-3f, $"{move}: rotation set to 33 reads {c.Transform.Rotation}");
    }

    [Fact]
    public void A_value_set_again_leaves_the_pose_as_it_was_and_any_other_value_is_a_move()
    {
        var scene = NewScene();
        var parent = new SceneObject(scene, "parent");
        var child = new SceneObject(scene, "child", parent.Transform);
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalRotation = 30f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Taken once the parent's pose is in place, so only what follows can change it.
        int version = child.Transform.WorldVersion;

        // Equal values must not count as a move, whether set on the parent or on the child, whose
        // local position is still zero.
        parent.Transform.LocalPosition = new Vector3(1, 2, 0);
        parent.Transform.LocalRotation = 30f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        child.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(version, child.Transform.WorldVersion);

        // The smallest step there is still moves it, and so does a zero of the other sign.
        var moves = new Action[]
        {
            () => parent.Transform.LocalPosition = new Vector3(MathF.BitIncrement(1f), 2, 0),
            () => parent.Transform.LocalRotation = MathF.BitDecrement(30f),
            () => parent.Transform.LocalScale = new Vector3(2, 2, MathF.BitIncrement(1f)),
            () => child.Transform.LocalPosition = new Vector3(-0f, 0, 0),
        };
        // The version is carried from one move to the next, so each move has to change it by
        // itself. The first three touch only the parent, yet are looked for in the child's
        // version.
        foreach (var move in moves)
        {
            move();
            int now = child.Transform.WorldVersion;
            Assert.NotEqual(version, now);
            version = now;
        }
        // Compared exactly: the one-bit step must be stored, not merely counted as a move.
        Assert.Equal(new Vector3(2, 2, MathF.BitIncrement(1f)), parent.Transform.LocalScale);
    }

    /// <summary>
    /// The new parent differs from the old in position, rotation and scale, so keeping the world
    /// pose and keeping the local values give clearly different results.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_values(bool keepWorld)
    {
        var scene = NewScene();
        var oldParent = new SceneObject(scene, "old");
        oldParent.Transform.LocalPosition = new Vector3(1, 1, 0);
        var newParent = new SceneObject(scene, "new");
        newParent.Transform.LocalPosition = new Vector3(10, 0, 0);
        newParent.Transform.LocalRotation = 90f;
        newParent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject(scene, "child", oldParent.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.Transform.LocalRotation = 30f;

        // The old parent's (1, 1, 0) plus the local (2, 0, 0), so (3, 1, 0).
        var worldBefore = child.Transform.Position;
        child.Transform.SetParent(newParent.Transform, keepWorld);

        Assert.Same(newParent.Transform, child.Transform.Parent);
        if (keepWorld)
        {
            AssertClose(worldBefore, child.Transform.Position);
            // Under a parent turned by 90 and scaled by 2, this needs a local rotation equal to
            // -60 and a local scale of one half in x and y.
            Assert.Equal(30f, child.Transform.Rotation, 3);
            AssertClose(new Vector3(1, 1, 1), child.Transform.LossyScale);
        }
        else
        {
            AssertClose(new Vector3(2, 0, 0), child.Transform.LocalPosition);
            Assert.Equal(30f, child.Transform.LocalRotation);
            // The untouched local (2, 0, 0) is doubled to (4, 0, 0), turned to (0, 4, 0), then
            // moved by (10, 0, 0).
            AssertClose(new Vector3(10, 4, 0), child.Transform.Position);
        }
    }

    [Fact]
    public void Setting_world_position_under_a_scaled_parent_lands_there()
    {
        var scene = NewScene();
        var parent = new SceneObject(scene, "p");
        // With a z scale of zero the parent's full matrix has no inverse, yet x and y must still
        // be solved: the local position comes to about (1.22, 6.10).
        parent.Transform.LocalScale = new Vector3(0.82f, 0.82f, 0f);
        parent.Transform.LocalPosition = new Vector3(0, -3, 0);
        var child = new SceneObject(scene, "c", parent.Transform);

        child.Transform.Position = new Vector3(1, 2, 0);
        AssertClose(new Vector3(1, 2, 0), child.Transform.Position);
    }

    [Fact]
    public void Siblings_keep_their_order_and_find_by_name()
    {
        var scene = NewScene();
        var root = new SceneObject(scene, "root");
        var a = new SceneObject(scene, "a", root.Transform);
        var b = new SceneObject(scene, "b", root.Transform);
        var c = new SceneObject(scene, "c", b.Transform);

        Assert.Equal(0, a.Transform.SiblingIndex);
        // Moves b ahead of a, and the next step puts a back in front, so both ways of reordering
        // are seen through GetChild.
        b.Transform.SiblingIndex = 0;
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        a.Transform.SetAsFirstSibling();
        Assert.Same(a.Transform, root.Transform.GetChild(0));
        Assert.Same(b.Transform, root.Transform.Find("b"));
        Assert.Same(c.Transform, root.Transform.Find("b/c"));
        // A bare name is looked for among direct children only; the grandchild needs the path
        // "b/c".
        Assert.Null(root.Transform.Find("c"));
        // c lies below root, so this link would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(c.Transform));
    }
}
