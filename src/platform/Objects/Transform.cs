using System.Numerics;

namespace Tallowind.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with cached world values.
/// World axes: x right, y up, z forward. Rotations are quaternions; Euler angles are in degrees and
/// applied in the order z, then x, then y (roll, pitch, yaw), so a yaw of 90 turns forward (+z) to +x.
/// </summary>
public sealed class Transform : HostObject
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    // Made with the first child: most transforms of a spawned crowd are leaves.
    private List<Transform>? children;

    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    // Made when first asked for: only parents of objects placed in world terms invert their matrix.
    private WorldInverse? worldToLocal;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;
    private int version;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }

    public override string DisplayName => SceneObject.DisplayName;

    /// <summary>Increments whenever this transform or one of its parents changes; lets caches of world poses notice moves.</summary>
    public int Version { get { EnsureWorld(); return version; } }

    public Transform? Parent => parent;
    public Transform Root { get { Transform t = this; while (t.parent is not null) t = t.parent; return t; } }
    public int ChildCount => children?.Count ?? 0;
    public Transform GetChild(int index) => (children ?? throw new ArgumentOutOfRangeException(nameof(index), $"'{DisplayName}' has no children."))[index];
    public IReadOnlyList<Transform> Children => children ??= new List<Transform>();
    public int SiblingIndex => parent is null ? SceneObject.RootIndex : parent.children!.IndexOf(this);

    public Vector3 LocalPosition { get => localPosition; set { CheckFinite(value, "local position"); localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { CheckFinite(value, "local rotation"); localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { CheckFinite(value, "local scale"); localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles { get => EulerMath.ToEuler(localRotation); set => LocalRotation = EulerMath.FromEuler(value); }

    public Vector3 Position
    {
        get
        {
            // A root's world position is its local one, with no world matrix to work out (adding 0 turns -0 into 0, as
            // the matrix does): a crowd of roots moved every frame is read without a matrix per peep.
            if (parent is null) return localPosition + Vector3.Zero;
            EnsureWorld();
            return localToWorld.Translation;
        }
        set
        {
            CheckFinite(value, "position");
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            CheckFinite(value, "rotation");
            Quaternion q = Quaternion.Normalize(value);
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles { get => EulerMath.ToEuler(Rotation); set => Rotation = EulerMath.FromEuler(value); }

    /// <summary>The world scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix { get { EnsureWorld(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            // Kept until the pose changes: a parent inverts its matrix for every child placed under it in world terms.
            worldToLocal ??= new WorldInverse();
            if (!worldToLocal.Valid)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal.Matrix);
                worldToLocal.Valid = true;
            }
            return worldToLocal.Matrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        CheckFinite(position, "local position");
        CheckFinite(rotation, "local rotation");
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Turns the transform so that its forward axis points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, worldUp);
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Sets the parent. With <paramref name="keepWorldPose"/> the world pose stays as it was; otherwise the local values do.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        SceneObject.ThrowIfDestroyed("set the parent of");
        if (newParent == this) throw new ArgumentException($"'{DisplayName}' cannot be its own parent.");
        if (newParent is not null)
        {
            newParent.SceneObject.ThrowIfDestroyed("parent an object under");
            for (Transform? t = newParent; t is not null; t = t.parent)
                if (t == this) throw new ArgumentException($"'{newParent.DisplayName}' is below '{DisplayName}'; parenting it there would make a loop.");
        }
        if (ReferenceEquals(newParent, parent)) return;

        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        SceneObject.ChangeParent(this, parent, newParent);
        parent?.children!.Remove(this);
        parent = newParent;
        if (newParent is not null) (newParent.children ??= new List<Transform>()).Add(this);
        if (keepWorldPose)
        {
            localPosition = newParent is null ? pos : newParent.InverseTransformPoint(pos);
            localRotation = newParent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.AfterParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        List<Transform> siblings = parent.children!;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    public Transform? Find(string name)
    {
        if (children is null) return null;
        foreach (Transform c in children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    internal void ReserveChildren(int count)
    {
        if (count == 0) return;
        children ??= new List<Transform>(count);
        children.Capacity = Math.Max(children.Capacity, count);
    }

    /// <summary>Adds the child without touching poses; used while building and copying hierarchies.</summary>
    internal void AttachChildRaw(Transform child)
    {
        child.parent = this;
        (children ??= new List<Transform>()).Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParentRaw()
    {
        parent?.children!.Remove(this);
        parent = null;
        MarkDirty();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        if (worldDirty) { version++; return; }
        worldDirty = true;
        version++;
        if (children is null) return;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        if (worldToLocal is not null) worldToLocal.Valid = false;
    }

    private void CheckFinite(Quaternion q, string what)
    {
        if (!SettingRules.IsRotation(q))
            throw new ArgumentException($"'{DisplayName}': the {what} must be a finite, non-zero quaternion, got {q}.");
    }
}

/// <summary>A transform's cached world-to-local matrix, valid until its pose changes.</summary>
internal sealed class WorldInverse
{
    public Matrix4x4 Matrix;
    public bool Valid;
}

/// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
public static class EulerMath
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        // The product qy * qx * qz of the three axis turns (z applied first), multiplied out: rotation tweens
        // call this every frame, and the closed form saves two quaternion products. Most turns are about one
        // axis, and an angle of 0 needs no sine.
        (float sx, float cx) = HalfTurn(x);
        (float sy, float cy) = HalfTurn(y);
        (float sz, float cz) = HalfTurn(z);
        return Quaternion.Normalize(new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz));
    }

    private static (float Sin, float Cos) HalfTurn(float degrees) => degrees == 0f ? (0f, 1f) : MathF.SinCos(degrees * Rad * 0.5f);

    /// <summary>Angles in 0..360 that <see cref="FromEuler(Vector3)"/> turns back into the same rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        // Row vectors: row 2 is the rotated forward axis, row 0 right, row 1 up.
        float sinX = -m.M32;
        float x, y, z;
        if (MathF.Abs(sinX) > 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(Wrap(x * Deg), Wrap(y * Deg), Wrap(z * Deg));
    }

    private static float Wrap(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        if (d >= 359.9995f) d = 0;
        return d;
    }
}
