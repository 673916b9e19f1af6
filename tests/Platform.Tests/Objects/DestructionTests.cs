// These tests pin the overloaded == itself, so they compare scene things with null on purpose.
#pragma warning disable TW0001
namespace Tallowind.Platform.Tests;

public sealed class DestructionTests : IDisposable
{
    private readonly TestWorld t = new();

    /// <summary>
    /// The probe log is shared by tests that run on the same thread, so it is emptied before each
    /// one.
    /// </summary>
    public DestructionTests() => Probe.Log.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The root is destroyed from inside a frame step, and the child and its component go with it.
    /// The expected log has Disable and Destroyed after Frame, since the teardown waits until
    /// stepping is over. The variables still hold their references afterwards; only the overloaded
    /// == makes them equal null.
    /// </summary>
    [Fact]
    public void A_destroyed_object_answers_until_the_frame_ends_then_equals_null()
    {
        SceneObject root = t.Host.CreateObject("root");
        SceneObject child = t.Host.CreateObject("child", root);
        var probe = child.AddComponent<Probe>();
        var killer = t.Host.CreateObject("killer").AddComponent<DestroyInFrame>();
        killer.victim = root;
        t.Frame();

        Assert.True(killer.sawItAlive);
        Assert.True(root == null);
        Assert.True(child == null);
        Assert.True(probe == null);
        Assert.False(probe.Exists());
        Assert.Null(t.Host.ActiveScene.RootObjects.FirstOrDefault(o => o.Name == "root"));
        Assert.Equal(new[] { "child.Probe:Create", "child.Probe:Enable", "child.Probe:Start", "child.Probe:Frame", "child.Probe:Disable", "child.Probe:Destroyed" }, Probe.Log);
    }

    private sealed class DestroyInFrame : SceneComponent
    {
        public SceneObject? victim;
        public bool sawItAlive;
        protected override void OnFrame()
        {
            // Tests the reference itself, unlike the != below, which asks the overloaded operator
            // whether the object still counts as alive.
            if (victim is null) return;
            victim.Destroy();
            victim.Destroy(); // twice is harmless
            sawItAlive = victim != null && victim.Transform.ChildCount == 1 && victim.IsDestroyRequested;
            // Dropping the reference makes later frames return early, so the recorded answer is
            // not overwritten.
            victim = null;
        }
    }

    [Fact]
    public void Destroying_a_component_alone_leaves_its_object()
    {
        SceneObject o = t.Host.CreateObject("o");
        var p = o.AddComponent<Probe>();
        o.AddComponent<Plain>();
        t.Frame();
        t.Host.Destroy(p);
        // The request alone removes nothing: the component can be found until the frame below has
        // ended.
        Assert.NotNull(o.GetComponent<Probe>());
        t.Frame();
        Assert.True(p == null);
        Assert.Null(o.GetComponent<Probe>());
        Assert.NotNull(o.GetComponent<Plain>());
        Assert.False(o == null);
    }

    /// <summary>
    /// The name must outlast the object, since the exception uses it to say which one was meant.
    /// Both routes are tried: calling a method on the destroyed object and passing it as the source
    /// of a copy.
    /// </summary>
    [Fact]
    public void Calls_that_need_a_live_object_name_the_destroyed_object()
    {
        SceneObject o = t.Host.CreateObject("ghost");
        o.Destroy();
        t.Frame();
        var e = Assert.Throws<DestroyedObjectException>(() => o.AddComponent<Plain>());
        Assert.Contains("ghost", e.Message);
        Assert.Contains("ghost", Assert.Throws<DestroyedObjectException>(() => t.Host.Instantiate(o)).Message);
    }

    /// <summary>
    /// b is asked to go only while a is being torn down at the end of the frame. One frame must
    /// still finish both, so the teardown has to take in requests that arrive while it runs.
    /// </summary>
    [Fact]
    public void A_destroy_callback_may_destroy_more_and_all_of_it_ends_in_the_same_frame()
    {
        SceneObject a = t.Host.CreateObject("a");
        SceneObject b = t.Host.CreateObject("b");
        a.AddComponent<DestroyOnDestroyed>().other = b;
        t.Frame();
        a.Destroy();
        t.Frame();
        Assert.True(a == null);
        Assert.True(b == null);
    }

    private sealed class DestroyOnDestroyed : SceneComponent
    {
        public SceneObject? other;
        protected override void OnDestroyed() => other?.Destroy();
    }
}
