/*
 * Checks the life of pooled copies: taking, releasing, prewarming, clearing and the loss of their
 * template. The constructor makes a pool manager and one template that carries a Poolable and a
 * PoolProbe, and each copy writes its pooling events to the probe's log. Tests take copies through
 * pools, release them through the copy or the manager, and compare instances, parents and log
 * lines.
 */
using System.Numerics;
using Tallowind.Platform;

namespace Tallowind.Modules.Tests;

public sealed class PrefabPoolTests : IDisposable
{
    private readonly TestWorld w = new();
    /// <summary>
    /// The log is static and shared by tests on the same thread, so it is cleared both before and
    /// after each test.
    /// </summary>
    private readonly List<string> log = PoolProbe.Log;
    private readonly PrefabPoolManager pools;
    private readonly Poolable prefab;

    public PrefabPoolTests()
    {
        pools = w.Create("Pools").AddComponent<PrefabPoolManager>();
        SceneObject template = w.Host.CreateTemplate("Spark");
        prefab = template.AddComponent<Poolable>();
        PoolProbe probe = template.AddComponent<PoolProbe>();
        // Bound once on the template. Copies carry the binding along, which is why their takes log
        // the scene event lines.
        prefab.onInstantiatedEvent.Bind(probe, nameof(PoolProbe.HandedOutEvent));
        prefab.onReleasedEvent.Bind(probe, nameof(PoolProbe.ReleasedEvent));
        log.Clear();
    }

    public void Dispose()
    {
        // The world goes first, so that anything logged while it is torn down is cleared as well.
        w.Dispose();
        log.Clear();
    }

    [Fact]
    public void A_first_take_copies_the_template_under_the_anchor_and_hands_it_out_once()
    {
        Poolable a = pools.Instantiate(prefab, new Vector3(1, 2, 3));

        Assert.NotSame(prefab, a);
        Assert.Same(pools.SceneObject.Transform, a.Transform.Parent);
        Assert.Same(pools.SceneObject, pools.Pool.Anchor);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(prefab, a.BasePrefab);
        Assert.False(a.IsReleased);
        Assert.True(a.SceneObject.ActiveSelf);
        // The copy's components are enabled while it still counts as released; subscribers see it handed out.
        Assert.Equal(["Spark enabled, released=True", "Spark handed out, released=False", "scene event: handed out"], log);
    }

    [Fact]
    public void Released_instances_come_back_oldest_first_at_the_requested_pose_keeping_their_parked_scale()
    {
        Poolable a = pools.Instantiate(prefab), b = pools.Instantiate(prefab), c = pools.Instantiate(prefab);
        SceneObject elsewhere = w.Create("Elsewhere");
        // Moves and rescales a while it is out. Its release must bring it back under the manager,
        // but its scale is left as it was.
        a.Transform.SetParent(elsewhere.Transform);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        foreach (Poolable p in new[] { a, b, c }) p.Release(true);
        Assert.All(new[] { a, b, c }, p => Assert.True(p.IsReleased && !p.SceneObject.ActiveSelf && p.Transform.Parent == pools.Transform));

        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Poolable first = pools.Instantiate(prefab, new Vector3(5, 0, 0), turned);
        Poolable second = pools.Instantiate(prefab), third = pools.Instantiate(prefab);

        // Instances come back in the order a, b, c in which they were released, unlike the plain
        // Pool, which returns the last one first.
        Assert.Equal([a, b, c], [first, second, third]);
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.Position);
        Assert.True(Quaternion.Dot(turned, a.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Assert.Equal(3, pools.Transform.ChildCount);
    }

    [Fact]
    public void Prewarming_parks_copies_without_handing_them_out_and_the_next_takes_hand_out_those_copies()
    {
        pools.Prewarm(prefab, 2);
        // The count is a target and not an addition: two copies are parked already, so asking for
        // one adds none.
        pools.Prewarm(prefab, 1);   // already warm: no more copies

        Assert.Equal(2, pools.Transform.ChildCount);
        Assert.DoesNotContain(log, line => line.Contains("handed out"));
        // The children are listed in the order they were made, and the takes below must follow it.
        Poolable[] parked = pools.Transform.Children.Select(t => t.SceneObject.GetComponent<Poolable>()!).ToArray();
        Assert.All(parked, p => Assert.True(p.IsReleased && !p.SceneObject.ActiveSelf && p.BasePrefab == prefab));

        Poolable first = pools.Instantiate(prefab), second = pools.Instantiate(prefab), third = pools.Instantiate(prefab);
        Assert.Equal(parked, [first, second]);
        Assert.DoesNotContain(third, parked);
        Assert.All(new[] { first, second }, p => Assert.True(!p.IsReleased && p.SceneObject.ActiveSelf));
        Assert.Equal(3, pools.Transform.ChildCount);
    }

    [Fact]
    public void Releasing_twice_raises_the_release_events_once_and_parks_the_instance_once()
    {
        Poolable a = pools.Instantiate(prefab);
        log.Clear();

        a.Release(true);
        pools.Release(a);

        Assert.Equal(["Spark released, released=True", "scene event: released"], log);
        Assert.Same(a, pools.Instantiate(prefab));
        // The instance is out again at this point. Had the double release parked it twice, this
        // take would hand out the same object a second time.
        Assert.NotSame(a, pools.Instantiate(prefab));
    }

    [Fact]
    public void Releasing_an_object_no_pool_made_or_whose_template_is_gone_destroys_it_and_nothing_is_ignored()
    {
        Poolable byHand = w.Create("By hand").AddComponent<Poolable>();
        // Copied by the host and not by a pool, so its BasePrefab stays null and its release has
        // no pool to go to.
        Poolable copied = w.Host.Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        Poolable orphan = pools.Instantiate(prefab);
        w.Host.Destroy(prefab.SceneObject);
        // Ends the frame so that the template is really gone before the orphan is released.
        w.Frame();

        byHand.Release(true);
        copied.Release(true);
        pools.Release(orphan);
        pools.Pool.Release(null, true);
        w.Frame();

        Assert.True(byHand.IsDestroyed && copied.IsDestroyed && orphan.IsDestroyed);
        Assert.Null(copied.BasePrefab);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void After_Clear_a_take_makes_a_new_copy_and_an_instance_released_then_is_pooled_again()
    {
        Poolable parked = pools.Instantiate(prefab), out1 = pools.Instantiate(prefab);
        parked.Release(true);

        // Clear forgets parked instances but doesn't destroy them: the parked one still exists,
        // inactive, and is not handed out again.
        pools.Pool.Clear();
        Poolable fresh = pools.Instantiate(prefab);
        // This instance was out during Clear. Its release puts it into the template's pool again,
        // so the last take returns it and makes no new copy.
        out1.Release(true);

        Assert.NotSame(parked, fresh);
        Assert.True(parked.IsReleased && !parked.SceneObject.ActiveSelf);
        Assert.True(out1.IsReleased && out1.Exists());
        Assert.Same(out1, pools.Instantiate(prefab));
    }

    [Fact]
    public void An_inactive_template_gives_copies_whose_components_are_created_when_they_are_handed_out()
    {
        prefab.SceneObject.SetActive(false);

        Poolable a = pools.Instantiate(prefab);

        Assert.True(a.SceneObject.ActiveSelf);
        // The log equals that of an active template: the copy is enabled once, on being handed
        // out, while it still counts as released.
        Assert.Equal(["Spark enabled, released=True", "Spark handed out, released=False", "scene event: handed out"], log);
    }
}
