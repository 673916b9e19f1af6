/*
 * Checks what instantiating a scene object does with the values its components hold. The tests
 * build a template or a plain object, fill component fields, call Instantiate on the host and
 * compare the copy with its source by reference and by value. References into the copied tree must
 * lead to the copy's own parts, references out of it must stay, and mutable values such as lists,
 * arrays and curves must not be shared. Further tests cover nested copies, very large templates,
 * activation and placing under a parent.
 */
using System.Numerics;

namespace Tallowind.Platform.Tests;

public sealed class CopyTests : IDisposable
{
    private readonly TestWorld t = new();

    /// <summary>
    /// The log is static per thread and outlives a test, while xUnit makes a new instance of this
    /// class for each test, so clearing it here gives every test an empty log.
    /// </summary>
    public CopyTests() => Probe.Log.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Holds one field for each kind of value a copy treats differently: references to scene
    /// things, a list, an array, curves, a plain number, a private field and a delegate.
    /// </summary>
    private sealed class Linked : SceneComponent
    {
        public Linked? sibling;
        public SceneObject? outside;
        public Transform? partTransform;
        public List<SceneObject> parts = new();
        public int[] numbers = [];
        public Curve? ease, noCurve = Curve.Constant(1);
        // made by the constructor: a copy fills its own instead of making another
        public Curve own = Curve.Constant(1);
        public float speed;
        private int privateCount;
        public int PrivateCount { get => privateCount; set => privateCount = value; }
        public Action? onHit; // bound to the original; copies keep their own (none)
    }

    /// <summary>
    /// The template's component and its part's component refer to each other, so remapping is
    /// checked both down to the child and up to the root. Two copies are made because a value could
    /// be separate from the template's and still be shared between copies.
    /// </summary>
    [Fact]
    public void References_inside_the_copy_point_at_the_copies_and_outside_ones_stay()
    {
        SceneObject world = t.Host.CreateObject("world");
        SceneObject template = t.Host.CreateTemplate("tile");
        SceneObject part = t.Host.CreateObject("part", template);
        var a = template.AddComponent<Linked>();
        var b = part.AddComponent<Linked>();
        a.sibling = b; a.outside = world; a.partTransform = part.Transform; a.parts.Add(part); a.parts.Add(world);
        // The constructor gives noCurve a curve in each new component, so the null set here must
        // overwrite it in the copy instead of being skipped as nothing to copy.
        a.numbers = [1, 2]; a.ease = Curve.Linear(0, 0, 1, 4); a.noCurve = null; a.speed = 2.5f; a.PrivateCount = 7; a.onHit = () => { };
        a.own = Curve.Linear(0, 1, 2, 6);
        b.sibling = a;

        SceneObject copy = t.Host.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Linked second = t.Host.Instantiate(template).GetComponent<Linked>()!;
        var ca = copy.GetComponent<Linked>()!;
        var cb = copy.Transform.GetChild(0).SceneObject.GetComponent<Linked>()!;

        Assert.Same(cb, ca.sibling);
        Assert.Same(ca, cb.sibling);
        Assert.Same(world, ca.outside);
        Assert.Same(cb.Transform, ca.partTransform);
        // A list is remapped item by item: the part becomes the copy's part, and the world object,
        // which is outside the template, stays itself.
        Assert.Equal(new[] { cb.SceneObject, world }, ca.parts);
        Assert.NotSame(a.parts, ca.parts);
        Assert.NotSame(a.numbers, ca.numbers);
        Assert.Equal(a.numbers, ca.numbers);
        Assert.NotSame(a.ease, ca.ease);
        Assert.Equal(a.ease.Keys, ca.ease!.Keys);
        Assert.Null(ca.noCurve);
        Assert.Equal(a.own.Keys, ca.own.Keys);
        Assert.NotSame(a.own, ca.own);
        Assert.NotSame(ca.own, second.own);
        // Changing one copy's curve shows that the keys are separate too: the template and the
        // second copy keep their two keys.
        ca.own.AddKey(5, 9);
        Assert.Equal(2, a.own.Length);
        Assert.Equal(2, second.own.Length);
        Assert.Equal(2.5f, ca.speed);
        Assert.Equal(7, ca.PrivateCount);
        Assert.Null(ca.onHit);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    // A value that copies a part of its template the first time it is copied itself: a copy made in the middle of a copy.
    private sealed class CopiesOnCopy(SceneObject other) : IDeepCopyable
    {
        public SceneObject? made;
        private bool copying;

        public object CopyFor(CopyContext context)
        {
            if (!copying)
            {
                // Set before the nested Instantiate so that this value starts one only once, even
                // if it is met again meanwhile. The value returned carries the flag already set,
                // so copying the copy starts none.
                copying = true;
                made = other.Host.Instantiate(other);
            }
            return new CopiesOnCopy(other) { copying = true };
        }
    }

    private sealed class Nesting : SceneComponent
    {
        public CopiesOnCopy? first;
        public Transform? part;
        public SceneObject? outside;
    }

    /// <summary>
    /// The nested copy pairs the part with a second copy of it while the outer copy is under way.
    /// If the two shared their pairs, c.part could lead to the nested copy instead of the outer
    /// copy's child. Likewise, a pair left over from copying "earlier" would turn c.outside into
    /// that copy's part.
    /// </summary>
    [Fact]
    public void A_copy_made_during_another_and_things_copied_before_do_not_change_what_it_remaps()
    {
        SceneObject template = t.Host.CreateTemplate("outer");
        SceneObject part = t.Host.CreateObject("part", template);
        // copied before the outer copy, and again in the middle of it: still an outside thing to the outer copy
        SceneObject earlier = t.Host.CreateTemplate("earlier");
        SceneObject earlierPart = t.Host.CreateObject("earlier part", earlier);
        t.Host.Instantiate(earlier);
        var n = template.AddComponent<Nesting>();
        n.first = new CopiesOnCopy(part);
        n.part = part.Transform;
        n.outside = earlierPart;

        SceneObject copy = t.Host.Instantiate(template);
        Nesting c = copy.GetComponent<Nesting>()!;

        Assert.NotSame(part, n.first.made);
        Assert.Same(copy.Transform.GetChild(0), c.part);
        Assert.Same(earlierPart, c.outside);
    }

    /// <summary>
    /// The 33,000 parts with their transforms make 66,000 things, past the 65,535 named below. The
    /// references run from the first part to the last and back, so both ends of the range must be
    /// found.
    /// </summary>
    [Fact]
    public void A_copy_of_more_things_than_the_slots_hold_remaps_them_all()
    {
        SceneObject template = t.Host.CreateTemplate("big");
        // each object brings itself and its transform: past 65,535 things the pairs overflow the slots
        const int parts = 33_000;
        for (int i = 0; i < parts; i++) t.Host.CreateObject("part", template);
        Transform first = template.Transform.GetChild(0), last = template.Transform.GetChild(parts - 1);
        var a = first.SceneObject.AddComponent<Linked>();
        var z = last.SceneObject.AddComponent<Linked>();
        a.sibling = z; a.partTransform = last;
        z.sibling = a; z.partTransform = first;

        SceneObject copy = t.Host.Instantiate(template);
        Linked ca = copy.Transform.GetChild(0).SceneObject.GetComponent<Linked>()!;
        Linked cz = copy.Transform.GetChild(parts - 1).SceneObject.GetComponent<Linked>()!;

        Assert.Same(cz, ca.sibling);
        Assert.Same(ca, cz.sibling);
        Assert.Same(cz.Transform, ca.partTransform);
        Assert.Same(ca.Transform, cz.partTransform);
    }

    [Fact]
    public void Copies_of_an_active_template_come_alive_at_once_and_of_an_inactive_one_when_activated()
    {
        SceneObject template = t.Host.CreateTemplate("t");
        template.AddComponent<Probe>();
        SceneObject live = t.Host.Instantiate(template);
        Assert.Equal(new[] { "t.Probe:Create", "t.Probe:Enable" }, Probe.Log);

        Probe.Log.Clear();
        template.SetActive(false);
        SceneObject sleeping = t.Host.Instantiate(template);
        t.Frame();
        // The live copy has the same name and steps in this frame, so the log is not empty; only a
        // second Create would come from the sleeping copy.
        Assert.DoesNotContain(Probe.Log, l => l.StartsWith("t.Probe:Create"));
        sleeping.SetActive(true);
        Assert.Contains("t.Probe:Create", Probe.Log);
        Assert.NotSame(live, sleeping);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_local_values_or_the_world_pose_as_asked()
    {
        SceneObject parent = t.Host.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        SceneObject original = t.Host.CreateObject("original");
        original.Transform.Position = new Vector3(1, 0, 0);

        // The original's position of 1 is kept as a local value under a parent at 10, which gives
        // 11 in the world. With the world pose kept it stays at 1, which is -9 relative to the
        // parent.
        Assert.Equal(new Vector3(11, 0, 0), t.Host.Instantiate(original, parent).Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), t.Host.Instantiate(original, parent, keepWorldPose: true).Transform.Position);
    }
}
