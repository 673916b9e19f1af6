/*
 * Checks the Transform hierarchy: Euler angles, reparenting, child lists, world positions under
 * moving parents, component searches and the refusal of bad poses. xUnit builds a new instance of
 * the class for each test, so each gets its own TestWorld in t, which Dispose closes. No test
 * steps a frame: poses and searches are expected to be right as soon as a value is set.
 */
using System.Numerics;

namespace Tallowind.Platform.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right: forward turns to +x
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down: forward points down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    public void Euler_angles_turn_forward_as_a_y_up_z_forward_world_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        Transform tr = t.Host.CreateObject("o").Transform;
        tr.EulerAngles = new Vector3(x, y, z);
        Vector3 f = tr.Forward;
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    /// <summary>
    /// The angles chosen read back in the 0 to 360 range they were given in: 350 must return as
    /// 350, not -10, and 270 not as -90, although both name the same turn.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 15)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        Vector3 back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values()
    {
        SceneObject parent = t.Host.CreateObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        SceneObject child = t.Host.CreateObject("child");
        child.Transform.Position = new Vector3(1, 0, 0);

        // Keeping the world pose means new local values are worked out: the offset (1, 0, -5) from
        // the parent, turned back by 90 degrees and halved, gives a local position of (2.5, 0,
        // 0.5) and a local scale of 0.5.
        child.Transform.SetParent(parent.Transform, keepWorldPose: true);
        AssertClose(new Vector3(1, 0, 0), child.Transform.Position);
        AssertClose(Vector3.One, child.Transform.LossyScale);

        // Detaching with the pose kept makes the local position (1, 0, 0) again, the known start
        // that the next call carries over unchanged.
        child.Transform.SetParent(null, keepWorldPose: true);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        AssertClose(new Vector3(1, 0, 0), child.Transform.LocalPosition);
        AssertClose(new Vector3(0, 0, 3), child.Transform.Position); // scaled by 2, turned from +x to -z, moved by the parent
        AssertClose(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        AssertClose(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void A_leaf_answers_for_the_children_it_lacks_and_its_view_of_them_stays_live()
    {
        Transform leaf = t.Host.CreateObject("leaf").Transform;
        // The list is taken while the leaf has no children, so a view fixed at that moment would
        // stay empty below.
        IReadOnlyList<Transform> view = leaf.Children;
        Assert.Equal(0, leaf.ChildCount);
        Assert.Null(leaf.Find("a"));
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.GetChild(0));

        t.Host.CreateObject("a").Transform.SetParent(leaf);
        t.Host.CreateObject("b", leaf.SceneObject);
        Assert.Equal(new[] { "a", "b" }, view.Select(c => c.SceneObject.Name));
        Assert.Equal(new[] { "a", "b" }, t.Host.Instantiate(leaf.SceneObject).Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void World_positions_set_under_a_parent_follow_every_move_of_the_parent_and_its_own_parent()
    {
        SceneObject grandparent = t.Host.CreateObject("grandparent");
        SceneObject parent = t.Host.CreateObject("parent", grandparent);
        SceneObject child = t.Host.CreateObject("child", parent);
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        // The same world position is written before and after each move, so a setter working from
        // a stale parent matrix, or skipping a value it thinks unchanged, fails. Moves and
        // doublings add up: after the first round the parent is at (3, 4, 0) with scale 2, so the
        // child's local position is (-1, -1, 1.5).
        foreach ((Transform moved, Vector3 to) in new[] { (parent.Transform, new Vector3(3, 4, 0)), (grandparent.Transform, new Vector3(0, 0, -7)), (parent.Transform, new Vector3(-1, 0, 2)) })
        {
            child.Transform.Position = new Vector3(1, 2, 3);
            moved.LocalPosition = to;
            moved.LocalScale *= 2;
            child.Transform.Position = new Vector3(1, 2, 3);
            AssertClose(new Vector3(1, 2, 3), child.Transform.Position);
            AssertClose(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(new Vector3(1, 2, 3)));
        }
    }

    [Fact]
    public void Components_below_an_object_come_in_hierarchy_order_with_or_without_inactive_ones()
    {
        SceneObject root = t.Host.CreateObject("root");
        SceneObject a = t.Host.CreateObject("a", root);
        SceneObject a1 = t.Host.CreateObject("a1", a);
        SceneObject b = t.Host.CreateObject("b", root);
        foreach (SceneObject o in new[] { root, a, a1, b }) o.AddComponent<Plain>();
        a.SetActive(false);

        // Only a was switched off, but a1 drops out too, because a child of an inactive object is
        // inactive in the hierarchy.
        Assert.Equal(new[] { "root", "b" }, root.GetComponentsInChildren<Plain>().Select(c => c.Name));
        Assert.Equal(new[] { "root", "a", "a1", "b" }, root.GetComponentsInChildren<Plain>(includeInactive: true).Select(c => c.Name));
        Assert.Same(a1.GetComponent<Plain>(), a1.GetComponentInParent<Plain>());
        // With exact set, a component of a derived type such as Plain does not count as a
        // SceneComponent; without it, it does.
        Assert.Null(root.GetComponent(typeof(SceneComponent), exact: true));
        Assert.NotNull(root.GetComponent(typeof(SceneComponent)));
    }

    [Fact]
    public void A_non_finite_pose_is_refused_with_the_object_named()
    {
        Transform tr = t.Host.CreateObject("runner").Transform;
        var e = Assert.Throws<ArgumentException>(() => tr.Position = new Vector3(float.NaN, 0, 0));
        Assert.Contains("runner", e.Message);
    }

    /// <summary>
    /// A NaN in the actual value fails as well, since a comparison with NaN is false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
