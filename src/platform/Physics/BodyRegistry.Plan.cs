using System.Numerics;
using Jitter2.LinearMath;
using Tallowind.Platform.Threading;

namespace Tallowind.Platform.Physics;

/// <summary>
/// The per-body reading before and after a step, shared out among the workers. Most moving bodies of a
/// crowd are kinematic roots the game moved: for them the workers read the transforms and work out the
/// velocities that drive the bodies there, and the calling thread only hands those to the engine (whose
/// setters may touch its shared state). Any body that needs more (settings to apply, a dynamic body,
/// a parent, colliders on other objects, shapes to check again) is left whole to the calling thread, which
/// treats it as before. Each body is worked out from its own state alone, so the result does not depend
/// on the number of threads.
/// </summary>
internal sealed partial class BodyRegistry
{
    /// <summary>Fewer bodies than this to a slice cost more to hand out than they take to read.</summary>
    private const int BodiesPerSlice = 256;

    private enum Plan : byte { Nothing, Whole, Drive, DriveAndSpin, Stop, WriteBack, Placed, Park, Followed }

    private Plan[] plans = new Plan[64];
    private JVector[] driveVelocity = new JVector[64];
    private JVector[] driveSpin = new JVector[64];
    /// <summary>How fast a parked body's shapes swept in the host's move (<see cref="Plan.Placed"/>).</summary>
    private float[] placedSweep = new float[64];
    private BeforeStepPlanner? beforePlanner;
    private AfterStepPlanner? afterPlanner;
    private float planStep;

    private void EnsurePlanRoom()
    {
        if (plans.Length >= moving.Count) return;
        int size = Math.Max(moving.Count, plans.Length * 2);
        plans = new Plan[size];
        driveVelocity = new JVector[size];
        driveSpin = new JVector[size];
        placedSweep = new float[size];
    }

    /// <summary>Reads every moving body and says what the calling thread is to do with it.</summary>
    private void PlanBeforeStep(float dt)
    {
        EnsurePlanRoom();
        planStep = dt;
        RangeWorkers.Shared.Run(beforePlanner ??= new BeforeStepPlanner(this), moving.Count, BodiesPerSlice, host.Threads);
    }

    private void PlanAfterStep()
    {
        EnsurePlanRoom();
        RangeWorkers.Shared.Run(afterPlanner ??= new AfterStepPlanner(this), moving.Count, BodiesPerSlice, host.Threads);
    }

    private void PlanBefore(int i)
    {
        BodyEntry e = moving[i];
        Transform t = e.Transform;
        RigidBody rb = e.Component!;
        if (e.IsDynamic || rb.settingsChanged || e.DampingStep != planStep || t.Parent is not null || !ShapesStayPut(e))
        {
            plans[i] = Plan.Whole;
            return;
        }
        rb.pendingForce = rb.pendingTorque = Vector3.Zero;   // a kinematic body takes no forces
        if (e.Parked)
        {
            plans[i] = MoveParked(e, t, planStep, out placedSweep[i]) ? Plan.Placed : Plan.Nothing;
            return;
        }
        // Woken (by a layer change, a velocity the game gave it, a dynamic body that came and went) and quiet
        // again with its shapes in the tree: the calling thread parks it, which costs no tree insertion.
        if (e.OutOfTreeShapes == 0 && e.Shapes.Count > 0 && IsQuiet(e) && CanPark(e))
        {
            plans[i] = Plan.Park;
            return;
        }
        int version = t.Version;
        if (version != e.SyncedVersion)
        {
            bool spin = WorkOutDrive(e, t, planStep, out driveVelocity[i], out driveSpin[i]);
            e.SyncedVersion = version;
            e.FlewOff = false;
            plans[i] = spin ? Plan.DriveAndSpin : Plan.Drive;
        }
        else if (e.DrivenToTarget)
        {
            e.DrivenToTarget = e.Spinning = false;
            plans[i] = Plan.Stop;
        }
        else plans[i] = Plan.Nothing;
    }

    /// <summary>Whether every collider of the body sits on the body's own object, at the scale and under the parent its shape was built for.</summary>
    private static bool ShapesStayPut(BodyEntry e)
    {
        // Most of a crowd: one collider on the body's own object, at the root (the caller checked it still is).
        if (e.OwnShapeAtRoot) return e.Transform.LocalScale == e.OwnShapeScale;
        List<ColliderShape> shapes = e.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            ColliderShape s = shapes[k];
            Transform ct = s.Collider.Transform;
            if (ct != e.Transform || ct.LossyScale != s.BuiltScale || ct.Parent != s.BuiltParent) return false;
        }
        return true;
    }

    private void PlanAfter(int i)
    {
        BodyEntry e = moving[i];
        // The engine no longer updates the boxes of the shapes kept out of its tree: each follows its own body
        // (a parked body's followed the host's move before the step).
        bool followed = false;
        if (e.OutOfTreeShapes > 0 && !e.Parked)
        {
            List<ColliderShape> shapes = e.Shapes;
            for (int k = 0; k < shapes.Count; k++)
                if (shapes[k].OutOfTree) outOfTree.Follow(shapes[k]);
            followed = true;
        }
        plans[i] = !e.FlewOff && (e.IsDynamic || e.VelocityDriven) && e.Body.IsActive ? Plan.WriteBack : followed ? Plan.Followed : Plan.Nothing;
    }

    /// <summary>Hands the planned velocities to the engine and treats whole the bodies left to this thread.</summary>
    /// <summary>Also finds the fastest sweep of a kinematic shape this step, for the reach near dynamic bodies.</summary>
    private void CarryOutBeforeStep(float dt)
    {
        float fastestDrive = 0f, fastestOther = 0f;
        bool placed = false;   // parked bodies moved, and their shapes' boxes with them
        for (int i = 0; i < moving.Count; i++)
        {
            switch (plans[i])
            {
                case Plan.Whole:
                    placed |= moving[i].Parked;
                    BeforeStepWhole(moving[i], dt);
                    if (!moving[i].IsDynamic) fastestOther = MathF.Max(fastestOther, FastestSweep(moving[i]));
                    break;
                case Plan.Drive:
                    moving[i].Body.Velocity = driveVelocity[i];
                    fastestDrive = MathF.Max(fastestDrive, driveVelocity[i].LengthSquared());
                    break;
                case Plan.DriveAndSpin:
                    moving[i].Body.Velocity = driveVelocity[i];
                    moving[i].Body.AngularVelocity = driveSpin[i];
                    fastestOther = MathF.Max(fastestOther, FastestSweep(moving[i]));
                    break;
                case Plan.Park:
                    outOfTree.Park(moving[i]);
                    MoveParked(moving[i], moving[i].Transform, dt, out placedSweep[i]);
                    fastestOther = MathF.Max(fastestOther, placedSweep[i]);
                    placed = true;
                    break;
                case Plan.Placed:
                    fastestOther = MathF.Max(fastestOther, placedSweep[i]);
                    placed = true;
                    break;
                case Plan.Stop:
                    moving[i].Body.Velocity = JVector.Zero;
                    moving[i].Body.AngularVelocity = JVector.Zero;
                    break;
                case Plan.Nothing:
                    if (moving[i].VelocityDriven) fastestOther = MathF.Max(fastestOther, FastestSweep(moving[i]));
                    break;
            }
        }
        kinematicSpeed = MathF.Max(MathF.Sqrt(fastestDrive), fastestOther);
        if (placed) outOfTree.BoxesMoved();
    }

    private static float FastestSweep(BodyEntry e)
    {
        float fastest = 0f;
        List<ColliderShape> shapes = e.Shapes;
        for (int k = 0; k < shapes.Count; k++) fastest = MathF.Max(fastest, SweepSpeed(shapes[k]));
        return fastest;
    }

    private sealed class BeforeStepPlanner(BodyRegistry registry) : IRangeWork
    {
        public void Run(int start, int end)
        {
            for (int i = start; i < end; i++) registry.PlanBefore(i);
        }
    }

    private sealed class AfterStepPlanner(BodyRegistry registry) : IRangeWork
    {
        public void Run(int start, int end)
        {
            for (int i = start; i < end; i++) registry.PlanAfter(i);
        }
    }
}
