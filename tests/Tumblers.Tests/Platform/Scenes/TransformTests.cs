/*
 * Checks how a scene transform combines its local values with its ancestors' into world values,
 * and how it answers look-at, inverse transforms, name lookup, reparenting and sibling order. Each
 * test builds its own hierarchy, with NewTransform for a root and the GameObject constructor for a
 * child, so nothing is carried from one test to the next. World vectors are compared through Near
 * and rotations through SameRotation, which leave room for rounding. The tests that count
 * allocated bytes warm up the paths they measure before they take the first reading.
 */
using System.Numerics;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Scenes;

public class TransformTests
{
    private static Transform NewTransform(string name = "Thing") => GameObject.CreateTemplate(name).Transform;

    /// <summary>
    /// The distance has to be strictly under the tolerance. A NaN component makes the comparison
    /// false, so a broken vector fails here too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute dot product.
    /// For unit quaternions it is the cosine of half the angle between them, so 0.9999 admits about
    /// 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_parents_rotation_and_scale()
    {
        var parent = NewTransform("Parent");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("Child", parent).Transform;
        // The offset is scaled to (0, 2, −2), turned to (−2, 2, 0) and moved by the parent's (10,
        // 0, 0), which gives (8, 2, 0).
        child.LocalPosition = new Vector3(0f, 1f, -1f);

        // A quarter yaw turns forward (−Z) to −X; the parent's scale doubles the offset.
        Near(new Vector3(8f, 2f, 0f), child.Position);
        Near(-Vector3.UnitX, child.Forward);
        Near(new Vector3(2f, 2f, 2f), child.LossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var parent = NewTransform("Parent");
        parent.Position = new Vector3(5f, 1f, -3f);
        parent.EulerAngles = new Vector3(20f, 45f, 10f);
        // The scale is equal on all axes, so the turned child can keep its world size exactly.
        // Unequal axes would call for a shear, which a position, rotation and scale cannot
        // express.
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = NewTransform("Child");
        child.Position = new Vector3(1f, 2f, 3f);
        child.EulerAngles = new Vector3(0f, 30f, 0f);
        // The values are read before SetParent, because one half of the world and local values
        // changes with the new parent.
        var worldPosition = child.Position;
        var worldRotation = child.Rotation;
        var localPosition = child.LocalPosition;

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        if (worldPositionStays)
        {
            Near(worldPosition, child.Position);
            SameRotation(worldRotation, child.Rotation);
            // Under a parent scaled by 2 the world scale stays 1 only if the child's local scale
            // has become one half.
            Near(Vector3.One, child.LossyScale);
        }
        else
        {
            Near(localPosition, child.LocalPosition);
            // The unchanged local position now counts from the new parent, so the child jumps in
            // the world to wherever the parent maps that point.
            Near(parent.TransformPoint(localPosition), child.Position);
            Near(new Vector3(2f, 2f, 2f), child.LossyScale);
        }
    }

    /// <summary>
    /// The rows are offsets from the object, not target points. The last two lie straight above and
    /// below it, where the view direction is parallel to world up and a cross product of the two
    /// vanishes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(7f, 0f, 0f)]
    [InlineData(-3f, 4f, 12f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, -10f, 0f)]
    public void Look_at_points_forward_at_the_target(float x, float y, float z)
    {
        var transform = NewTransform();
        transform.Position = new Vector3(1f, 2f, 3f);
        var target = transform.Position + new Vector3(x, y, z);

        transform.LookAt(target);

        Near(Vector3.Normalize(target - transform.Position), transform.Forward);
        // Looking straight up or down leaves the object's up level, with a Y of zero that rounding
        // may push slightly negative.
        Assert.True(transform.Up.Y >= -1e-5f, $"upside down: {transform.Up}");
    }

    [Fact]
    public void Look_at_a_level_target_keeps_world_up_and_ignores_its_own_position()
    {
        var transform = NewTransform();
        transform.LookAt(new Vector3(5f, 0f, 0f));
        var rotation = transform.Rotation;

        // The object stands at the origin, so this target gives a direction of zero length.
        // Normalising it would yield NaN; the rotation from the first call has to remain.
        transform.LookAt(Vector3.Zero);

        Near(Vector3.UnitY, transform.Up);
        Near(Vector3.UnitX, transform.Forward);
        SameRotation(rotation, transform.Rotation);
    }

    [Theory]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-4f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void Inverse_transforms_undo_the_forward_ones_under_a_scaled_rotated_hierarchy(float x, float y, float z)
    {
        var parent = NewTransform("Parent");
        parent.LocalPosition = new Vector3(3f, -2f, 7f);
        parent.LocalEulerAngles = new Vector3(30f, 60f, 15f);
        // Unequal axes make the order matter: an inverse that undoes scale and rotation in the
        // wrong order would still pass with a uniform scale.
        parent.LocalScale = new Vector3(2f, 0.5f, 3f);
        var child = new GameObject("Child", parent).Transform;
        child.LocalPosition = new Vector3(1f, 1f, 1f);
        child.LocalEulerAngles = new Vector3(-10f, 200f, 5f);
        var value = new Vector3(x, y, z);

        Near(value, child.InverseTransformPoint(child.TransformPoint(value)));
        Near(value, child.InverseTransformDirection(child.TransformDirection(value)));
        Near(value, child.InverseTransformVector(child.TransformVector(value)));
        Near(value, child.TransformPoint(child.InverseTransformPoint(value)));
        // The parent's scale must not reach a direction: its length comes through unchanged, to
        // three decimals.
        Assert.Equal(value.Length(), child.TransformDirection(value).Length(), 3);
    }

    [Fact]
    public void Setting_the_world_position_and_rotation_under_a_parent_lands_exactly_there()
    {
        var parent = NewTransform("Parent");
        parent.LocalPosition = new Vector3(3f, 4f, 5f);
        parent.LocalEulerAngles = new Vector3(10f, 70f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("Child", parent).Transform;
        var rotation = Euler.ToQuaternion(new Vector3(0f, 15f, 30f));

        // To land here the setter has to store a local value that undoes the parent's offset, turn
        // and doubling. The rotation is set second and must not shift the position.
        child.Position = new Vector3(-1f, 0f, 2f);
        child.Rotation = rotation;

        Near(new Vector3(-1f, 0f, 2f), child.Position);
        SameRotation(rotation, child.Rotation);
    }

    [Theory]
    [InlineData(false, 0f, -1f, 0f)]
    [InlineData(true, -1f, 0f, 0f)]
    public void Rotate_turns_about_its_own_axes_or_the_worlds(bool world, float x, float y, float z)
    {
        var transform = NewTransform();

        // Rolled a quarter turn, the object's own up is world −X, so a local yaw tips its nose down.
        transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // The roll leaves forward at −Z, so the same quarter yaw about the world's Y axis takes it
        // to −X instead.
        transform.Rotate(new Vector3(0f, 90f, 0f), world);

        Near(new Vector3(x, y, z), transform.Forward);
    }

    [Theory]
    [InlineData(false, -1f, 0f, 0f)]
    [InlineData(true, 0f, 0f, -1f)]
    public void Translate_moves_along_its_own_axes_or_the_worlds(bool world, float x, float y, float z)
    {
        var transform = NewTransform();
        transform.EulerAngles = new Vector3(0f, 90f, 0f);

        // After the quarter yaw the object's own −Z is world −X; on the world axes the step stays
        // −Z.
        transform.Translate(new Vector3(0f, 0f, -1f), world);

        Near(new Vector3(x, y, z), transform.Position);
    }

    [Fact]
    public void Setting_forward_turns_the_object_to_face_that_way()
    {
        var transform = NewTransform();

        // The direction has length √2 on purpose of the check below: it reads back at unit length,
        // about (0.707, 0, 0.707).
        transform.Forward = new Vector3(1f, 0f, 1f);

        Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), transform.Forward);
        Near(Vector3.UnitY, transform.Up);
    }

    [Fact]
    public void A_deep_child_sees_every_move_of_an_ancestor_and_its_version_stays_put_while_nothing_moves()
    {
        var root = NewTransform("Root");
        var middle = new GameObject("Middle", root).Transform;
        var leaf = new GameObject("Leaf", middle).Transform;
        leaf.LocalPosition = new Vector3(0f, 0f, 1f);
        Near(new Vector3(0f, 0f, 1f), leaf.Position);
        // The version stands for the leaf's world state, so a move of any ancestor has to change
        // it, though the leaf's own local values stay the same.
        var version = leaf.Version;

        Assert.Equal(version, leaf.Version);
        root.LocalPosition = new Vector3(1f, 0f, 0f);
        var afterFirstMove = leaf.Version;
        root.LocalPosition = new Vector3(2f, 0f, 0f);
        middle.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        Assert.NotEqual(version, afterFirstMove);
        Assert.NotEqual(afterFirstMove, leaf.Version);
        // The middle's quarter yaw swings the leaf's +Z offset round to +X.
        Near(new Vector3(3f, 0f, 0f), leaf.Position);
        // The version is read only after this assignment, so the check holds whether or not
        // storing an equal value counts as a move; just two reads with nothing between them must
        // agree.
        root.LocalPosition = root.LocalPosition;
        var settled = leaf.Version;
        Assert.Equal(settled, leaf.Version);
    }

    [Fact]
    public void Find_looks_up_living_children_by_name_or_path()
    {
        var root = NewTransform("Root");
        var arm = new GameObject("Arm", root).Transform;
        var hand = new GameObject("Hand", arm).Transform;
        var doomed = new GameObject("Leg", root);
        // No frame runs between this and the lookup, so a destroyed child has to drop out of Find
        // at once.
        doomed.Destroy();

        Assert.Same(arm, root.Find("Arm"));
        Assert.Same(hand, root.Find("Arm/Hand"));
        // A plain name matches direct children only; the grandchild needs the path through Arm.
        Assert.Null(root.Find("Hand"));
        Assert.Null(root.Find("Arm/Foot"));
        Assert.Null(root.Find("Leg"));
        Assert.True(hand.IsChildOf(root));
        Assert.False(root.IsChildOf(hand));
        Assert.Same(root, hand.Root);
    }

    [Fact]
    public void Sibling_index_reorders_children_and_is_clamped()
    {
        var root = NewTransform("Root");
        var a = new GameObject("A", root).Transform;
        var b = new GameObject("B", root).Transform;
        var c = new GameObject("C", root).Transform;

        c.SetSiblingIndex(0);
        // Moving C to the front gives C, A, B. Index 99 is then clamped to the last place, which
        // gives C, B, A.
        a.SetSiblingIndex(99);

        Assert.Equal(["C", "B", "A"], [root.GetChild(0).GameObject.Name, root.GetChild(1).GameObject.Name, root.GetChild(2).GameObject.Name]);
        Assert.Equal(1, b.GetSiblingIndex());
        Assert.Equal(3, root.ChildCount);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var root = NewTransform("Root");
        var child = new GameObject("Child", root).Transform;

        var error = Assert.Throws<ArgumentException>(() => root.SetParent(child));

        // Only the start is compared, because ArgumentException appends the parameter's name to
        // its message when it has one.
        Assert.StartsWith("'Root' cannot be parented to itself or its own child.", error.Message, StringComparison.Ordinal);
        // The refused call must leave the hierarchy as it was, so the check has to come before any
        // change.
        Assert.Null(root.Parent);
    }

    [Fact]
    public void Children_that_come_and_go_within_reserved_room_allocate_nothing()
    {
        var first = NewTransform("First");
        var second = NewTransform("Second");
        new GameObject("Model", first).Transform.SetParent(first);
        // Together with Model this parent ends up with nine children, and its list must not grow
        // while the sounds arrive.
        first.ReserveChildren(8);
        second.ReserveChildren(8);
        var sounds = Enumerable.Range(0, 8).Select(i => NewTransform("Sound" + i)).ToArray();
        // The sounds enter the first parent, leave it for the second and come back, so both adding
        // and removing are measured.
        Transform[] parents = [first, second, first];
        void MoveSounds()
        {
            foreach (var parent in parents)
            {
                foreach (var sound in sounds)
                {
                    sound.SetParent(parent, worldPositionStays: false);
                }
            }
        }

        // The first move from one parent to another sets up the runtime's comparer for transforms.
        var warmUp = NewTransform("WarmUp");
        warmUp.SetParent(NewTransform("Old"));
        warmUp.SetParent(NewTransform("New"));

        var before = GC.GetAllocatedBytesForCurrentThread();
        MoveSounds();
        // The second reading is taken as an argument, before the assertion runs, so the
        // assertion's own allocations do not count.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal((9, 0), (first.ChildCount, second.ChildCount));
    }

    [Fact]
    public void Reading_a_still_deep_child_and_its_components_allocates_nothing()
    {
        var transform = NewTransform("Level0");
        // Levels 1 to 11 each stand 1 above their parent, which puts the deepest at height 11.
        for (var depth = 1; depth < 12; depth++)
        {
            transform = new GameObject($"Level{depth}", transform).Transform;
            transform.LocalPosition = new Vector3(0f, 1f, 0f);
        }

        transform.GameObject.AddComponent<Probe>();
        // This first read does any one-time work before the measurement. It also counts in the
        // sum, hence 1001 reads below and not 1000.
        var sum = transform.Position + transform.Forward;
        _ = transform.GameObject.GetComponent<Probe>();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            sum += transform.Position + transform.Forward;
            _ = transform.GameObject.GetComponent<Probe>();
            _ = transform.Version;
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Forward is level and adds nothing to Y, so the sum is 11 × 1001 = 11011.
        Assert.Equal(11f * 1001f, sum.Y, 1);
    }
}
