using System.Numerics;

namespace Tallowind.Platform;

/// <summary>
/// Copies an object with everything below it: objects, transforms and components, with component
/// fields copied by compiled per-class copiers and references inside the hierarchy remapped.
/// Copies of an active original come alive during the copy (creation pass in priority order); copies
/// of an inactive one when they are activated.
/// </summary>
internal sealed class Copier(Host host, bool nested = false)
{
    private readonly CopyContext context = new(nested);
    private readonly List<(SceneComponent Original, SceneComponent Copy)> pairs = new();
    private readonly List<SceneObject> created = new(1);
    private int depth;

    public SceneObject Copy(SceneObject original, SceneObject? parent, bool keepLocal, Vector3? position, Quaternion? rotation)
    {
        if (original.destroyed) throw new DestroyedObjectException($"Cannot copy '{original.DisplayName}': it was destroyed.");
        parent?.ThrowIfDestroyed("copy an object under");
        // Copies made from inside a field copy or a creation callback of another copy get their own context.
        if (depth > 0) return new Copier(host, nested: true).Copy(original, parent, keepLocal, position, rotation);
        depth++;
        try
        {
            Vector3 worldPos = position ?? original.Transform.Position;
            Quaternion worldRot = rotation ?? original.Transform.Rotation;

            // The copy's objects take their scene as they are made, with no second walk over the copy.
            Scene? scene = parent is not null ? parent.Scene : host.BuildTarget;
            SceneObject root = CloneTree(original, null, scene);
            foreach ((SceneComponent src, SceneComponent dst) in pairs)
                src.Meta.CopyFields(src, dst, context);

            Transform rt = root.Transform;
            if (parent is not null) parent.Transform.AttachChildRaw(rt);
            else scene!.AddRoot(root);
            if (position.HasValue)
            {
                // An explicit pose: the copy keeps the original's local scale.
                rt.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
            }
            else if (!keepLocal)
            {
                rt.SetPositionAndRotation(worldPos, worldRot);
                Vector3 ps = parent?.Transform.LossyScale ?? Vector3.One;
                Vector3 s = original.Transform.LossyScale;
                rt.LocalScale = new Vector3(s.X / NonZero(ps.X), s.Y / NonZero(ps.Y), s.Z / NonZero(ps.Z));
            }

            if (!host.Lifecycle.IsSuspended)
            {
                created.Add(root);
                host.Lifecycle.ActivateNew(created);
                created.Clear();
            }
            return root;
        }
        finally
        {
            pairs.Clear();
            context.Clear();
            depth--;
        }
    }

    public T CopyComponentOwner<T>(T component, SceneObject? parent, Vector3 position, Quaternion rotation) where T : SceneComponent
    {
        SceneObject original = component.SceneObject;
        int index = original.components.IndexOf(component);
        SceneObject copy = Copy(original, parent, keepLocal: false, position, rotation);
        return (T)copy.components[index];
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    private SceneObject CloneTree(SceneObject src, Transform? parent, Scene? scene)
    {
        var dst = new SceneObject(host, src.Name, isTemplate: false) { Tag = src.Tag, Scene = scene };
        dst.Layer = src.Layer;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        Transform st = src.Transform, dt = dst.Transform;
        dt.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        dt.LocalScale = st.LocalScale;
        // sized once: a copy's lists never grow, and a spawn of thousands allocates less
        dst.components.Capacity = src.components.Count;
        dt.ReserveChildren(st.ChildCount);
        if (parent is not null) parent.AttachChildRaw(dt);
        context.Add(src, dst);
        context.Add(st, dt);

        foreach (SceneComponent c in src.components)
        {
            if (c.destroyed) continue;
            SceneComponent copy = c.Meta.Create();
            copy.sequence = host.Lifecycle.NextSequence();
            dst.AddComponentRaw(copy);
            copy.Enabled = c.Enabled;
            context.Add(c, copy);
            pairs.Add((c, copy));
        }
        for (int i = 0; i < st.ChildCount; i++) CloneTree(st.GetChild(i).SceneObject, dt, scene);
        return dst;
    }
}
