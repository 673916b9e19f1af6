using System.Numerics;
using Jitter2.LinearMath;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tallowind.Platform.Physics;

/// <summary>Syncing before and after each step: the game's moves carried over to the engine, the simulated poses written back.</summary>
internal sealed partial class BodyRegistry
{
    /// <summary>A body farther than this from the origin has flown off: it is put to sleep and warned about once.</summary>
    public const float FlyOffDistance = 10_000f;

    /// <summary>Places static colliders whose transforms the game moved; queries call it, so they see such moves at once.</summary>
    public void SyncStatics()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            BodyEntry e = statics[i];
            if (e.Transform.Version == e.SyncedVersion) continue;
            PlaceAt(e);
            CheckShapes(e);
        }
        if (leftOut.Count > 0) RetryLeftOut();
        ApplyPending();
    }

    /// <summary>Carries the game's moves and pending forces over to the engine, for a step of <paramref name="dt"/>.</summary>
    public void BeforeStep(float dt)
    {
        SyncStatics();
        PlanBeforeStep(dt);
        CarryOutBeforeStep(dt);
        ApplyPending();
        stepForReach = dt;
        PlaceNearDynamic();
    }

    /// <summary>One body's carrying over, all of it on the calling thread.</summary>
    private void BeforeStepWhole(BodyEntry e, float dt)
    {
        Transform t = e.Transform;
        int version = t.Version;
        bool moved = version != e.SyncedVersion;
        RigidBody rb = e.Component!;
        if (rb.settingsChanged || e.DampingStep != dt) ApplySettings(e);
        if (e.IsDynamic)
        {
            if (moved) { PlaceAt(e); e.FlewOff = false; CheckShapes(e); }
            if (rb.pendingForce != Vector3.Zero) e.Body.ApplyImpulse((rb.pendingForce * dt).ToJitter());
            if (rb.pendingTorque != Vector3.Zero) e.ApplyTorque(rb.pendingTorque, dt);
        }
        else if (e.Parked)
        {
            if (MoveParked(e, t, dt, out _)) CheckShapes(e);   // the caller measures its sweep from its velocity
        }
        else
        {
            if (moved)
            {
                if (WorkOutDrive(e, t, dt, out JVector velocity, out JVector spin)) e.Body.AngularVelocity = spin;
                e.Body.Velocity = velocity;
                e.SyncedVersion = version;
                e.FlewOff = false;
                CheckShapes(e);
            }
            else if (e.DrivenToTarget)
            {
                e.Body.Velocity = JVector.Zero;
                e.Body.AngularVelocity = JVector.Zero;
                e.DrivenToTarget = e.Spinning = false;
            }
        }
        rb.pendingForce = rb.pendingTorque = Vector3.Zero;
        CheckChildShapes(e);
    }

    /// <summary>
    /// A parked body (asleep in the engine) goes where its transform is, written straight into the engine's
    /// data, and its shapes' boxes follow. Its velocity is that of the move, for whoever reads it. Touches only
    /// the entry and its body's data: safe on a worker. Returns whether it moved, with how fast its shapes swept.
    /// </summary>
    private static bool MoveParked(BodyEntry e, Transform t, float dt, out float sweep)
    {
        sweep = 0f;
        ref RigidBodyData data = ref e.Body.Data;
        int version = t.Version;
        if (version == e.SyncedVersion)
        {
            if (e.DrivenToTarget)
            {
                data.Velocity = JVector.Zero;
                e.DrivenToTarget = false;
                for (int k = 0; k < e.Shapes.Count; k++) e.Shapes[k].Sweep = 0f;
            }
            return false;
        }
        e.SyncedVersion = version;
        e.FlewOff = false;
        e.DrivenToTarget = true;
        JVector target = t.Position.ToJitter();
        JVector velocity = (target - data.Position) * (1f / dt);
        data.Velocity = velocity;
        data.Position = target;
        float spin = 0f;
        Quaternion rotation = t.Rotation;
        if (rotation != e.DrivenRotation)
        {
            Quaternion current = data.Orientation.ToNumerics();
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rotation), current)), 1f);
            spin = 2f * MathF.Acos(dot) / dt;
            data.Orientation = Quaternion.Normalize(rotation).ToJitter();
            e.DrivenRotation = rotation;
        }
        List<ColliderShape> shapes = e.Shapes;
        float speed = velocity.Length();
        for (int k = 0; k < shapes.Count; k++)
        {
            ColliderShape s = shapes[k];
            e.OutOfTree!.Follow(s);
            JBoundingBox box = s.WorldBoundingBox;
            float turn = spin > 0f ? spin * 0.5f * (box.Max - box.Min).Length() + spin * (box.Center - target).Length() : 0f;
            s.Sweep = speed + turn;
            sweep = MathF.Max(sweep, s.Sweep);
        }
        return true;
    }

    /// <summary>
    /// The velocities that bring a kinematic body to its transform's pose in one step (it pushes what it
    /// meets on the way). Touches only the entry and reads its body: safe on a worker. Returns whether the
    /// angular velocity is to be set too (most moves do not turn the body).
    /// </summary>
    private static bool WorkOutDrive(BodyEntry e, Transform t, float dt, out JVector velocity, out JVector angular)
    {
        float inverse = 1f / dt;
        velocity = (t.Position.ToJitter() - e.Body.Position) * inverse;
        angular = JVector.Zero;
        e.DrivenToTarget = true;
        e.VelocityDriven = false;
        Quaternion target = t.Rotation;
        if (target == e.DrivenRotation && !e.Spinning) return false;
        e.DrivenRotation = target;
        Quaternion current = e.Body.Orientation.ToNumerics();
        Quaternion delta = Quaternion.Normalize(target * Quaternion.Inverse(current));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        Vector3 spin = Vector3.Zero;
        if (angle > 1e-6f)
        {
            Vector3 axis = Vector3.Normalize(new Vector3(delta.X, delta.Y, delta.Z));
            spin = axis * (angle * inverse);
        }
        angular = spin.ToJitter();
        e.Spinning = spin != Vector3.Zero;
        return true;
    }

    /// <summary>
    /// After a move of the body's own transform: a changed scale rebuilds the shape; a new parent, or
    /// any move of a static collider below other objects, may have brought a rigid body above it.
    /// </summary>
    private void CheckShapes(BodyEntry e)
    {
        foreach (ColliderShape s in e.Shapes)
        {
            Transform ct = s.Collider.Transform;
            if (ct.LossyScale != s.BuiltScale)
            {
                MarkShapeChanged(s.Collider);
            }
            else if (ct.Parent != s.BuiltParent || (e.IsStatic && ct.Parent is not null))
            {
                s.BuiltParent = ct.Parent;
                e.ShapesChanged();
                Queue(s.Collider);
            }
        }
    }

    /// <summary>Colliders on objects below their body's: a change of their pose under the body rebuilds the shape.</summary>
    private void CheckChildShapes(BodyEntry e)
    {
        foreach (ColliderShape s in e.Shapes)
        {
            Transform ct = s.Collider.Transform;
            if (ct == e.Transform) continue;
            int version = ct.Version;
            if (version == s.BuiltVersion) continue;
            s.BuiltVersion = version;
            (JVector translation, JMatrix turn) = Placement(s.Collider, e);
            bool samePlace = (translation - s.Translation).LengthSquared() < 1e-10f && SameMatrix(turn, s.Transformation);
            if (!samePlace || ct.LossyScale != s.BuiltScale || ct.Parent != s.BuiltParent || FindOwner(s.Collider) != e)
                MarkShapeChanged(s.Collider);
        }
    }

    private static bool SameMatrix(in JMatrix a, in JMatrix b)
    {
        for (int i = 0; i < 3; i++)
            if ((a.GetColumn(i) - b.GetColumn(i)).LengthSquared() > 1e-10f) return false;
        return true;
    }

    /// <summary>Writes the simulated poses back to the transforms of dynamic bodies and of kinematic bodies moved by velocity.</summary>
    public void AfterStep()
    {
        PlanAfterStep();
        for (int i = 0; i < moving.Count; i++)
        {
            if (plans[i] == Plan.Followed) BoxesMoved(moving[i]);
            if (plans[i] != Plan.WriteBack) continue;
            BodyEntry e = moving[i];
            if (e.OutOfTreeShapes > 0) BoxesMoved(e);
            JBody body = e.Body;
            JVector p = body.Position;
            Quaternion turn = body.Orientation.ToNumerics();
            if (!SettingRules.IsRotation(turn))
            {
                BreakDown(e);
                continue;
            }
            if (!(p.LengthSquared() <= FlyOffDistance * FlyOffDistance))
            {
                FlyOff(e);
                continue;
            }
            e.Transform.SetPositionAndRotation(p.ToNumerics(), turn);
            e.SyncedVersion = e.Transform.Version;
        }
    }

    /// <summary>The kept-out shapes of a body the engine moved followed it (parked ones stood still in the step).</summary>
    private void BoxesMoved(BodyEntry e)
    {
        List<ColliderShape> shapes = e.Shapes;
        for (int k = 0; k < shapes.Count; k++)
            if (shapes[k].OutOfTree) outOfTree.BoxMoved(shapes[k]);
    }

    /// <summary>A pose that is not a number (forces far beyond what the body's mass can take): the body goes back to where its transform was, and sleeps.</summary>
    private void BreakDown(BodyEntry e)
    {
        outOfTree.PutBack(e);   // placing the body updates its proxies in the engine's tree
        outOfTree.Dirty = true;
        PlaceAt(e);
        FlyOff(e, $"'{e.Transform.DisplayName}' was pushed past what the physics can compute; its body was put back and to sleep.");
    }

    private void FlyOff(BodyEntry e) =>
        FlyOff(e, $"'{e.Transform.DisplayName}' flew more than {FlyOffDistance} units from the origin; its body was put to sleep.");

    private void FlyOff(BodyEntry e, string warning)
    {
        e.FlewOff = true;
        e.Body.Velocity = JVector.Zero;
        e.Body.AngularVelocity = JVector.Zero;
        e.SetActivation(false);
        if (e.WarnedFlyOff) return;
        e.WarnedFlyOff = true;
        host.Log.Warning(warning, e.Component);
    }
}
