using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tallowind.Platform.Physics;

/// <summary>
/// The shapes of kinematic bodies that no dynamic body can meet (no dynamic shape sits on a layer
/// theirs collides with), kept out of the engine's tree. The engine computes nothing for their pairs,
/// yet every move of a proxy in its tree costs a scan of the proxies its box overlaps: in a dense
/// running crowd that scan grows with the crowd's size and density, and once a crowd is thousands
/// strong it is most of the step. Out of the tree the shapes cost nothing in the step; the host's own
/// passes (triggers, contacts with kinematic and static colliders, queries) look at them here.
///
/// The engine touches a shape's proxy when its body is removed, changes motion type, falls asleep or
/// wakes, and when the shape is removed or updated: every such call puts the body's shapes back first.
/// </summary>
internal sealed class OutOfTreeShapes(World world)
{
    private readonly List<ColliderShape> shapes = new();

    /// <summary>Set by any change that may let a dynamic body meet a kinematic one, or no longer, or put a body to sleep or wake it: the registry places the shapes again.</summary>
    public bool Dirty;

    public int Count => shapes.Count;

    public ColliderShape this[int i] => shapes[i];

    /// <summary>Takes the shape out of the engine's tree.</summary>
    public void TakeOut(ColliderShape s)
    {
        if (s.OutOfTree) return;
        world.DynamicTree.RemoveProxy(s);
        s.OutOfTree = true;
        s.OutIndex = shapes.Count;
        shapes.Add(s);
        s.Entry.OutOfTreeShapes++;
    }

    /// <summary>Returns the shape to the engine's tree, with its box where its body stands now.</summary>
    public void PutBack(ColliderShape s)
    {
        if (!s.OutOfTree) return;
        s.OutOfTree = false;
        // Swap-remove: the order of the list carries no meaning, every pass sorts or keeps the nearest.
        int last = shapes.Count - 1;
        ColliderShape moved = shapes[last];
        shapes[s.OutIndex] = moved;
        moved.OutIndex = s.OutIndex;
        shapes.RemoveAt(last);
        s.Entry.OutOfTreeShapes--;
        s.UpdateWorldBoundingBox(0f);
        world.DynamicTree.AddProxy(s, active: s.Entry.Body.IsActive);
    }

    /// <summary>Returns every shape of the body to the engine's tree, before the engine touches them.</summary>
    public void PutBack(BodyEntry e)
    {
        if (e.OutOfTreeShapes == 0) return;
        List<ColliderShape> list = e.Shapes;
        for (int i = 0; i < list.Count; i++) PutBack(list[i]);
    }

    /// <summary>After a step: the boxes follow the bodies the engine moved (it no longer updates them).</summary>
    public void RefreshBoxes()
    {
        for (int i = 0; i < shapes.Count; i++) shapes[i].UpdateWorldBoundingBox(0f);
    }

    /// <summary>Adds the shapes whose boxes overlap <paramref name="box"/> to <paramref name="into"/>, as the tree's query does.</summary>
    public void Query(List<IDynamicTreeProxy> into, in JBoundingBox box)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            ColliderShape s = shapes[i];
            JBoundingBox b = s.WorldBoundingBox;
            if (b.Min.X > box.Max.X || box.Min.X > b.Max.X || b.Min.Z > box.Max.Z || box.Min.Z > b.Max.Z ||
                b.Min.Y > box.Max.Y || box.Min.Y > b.Max.Y) continue;
            into.Add(s);
        }
    }
}
