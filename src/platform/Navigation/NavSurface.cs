using System.Numerics;
using Tallowind.Platform.Physics;

namespace Tallowind.Platform.Navigation;

/// <summary>
/// Bakes the walkable surface that the agents walk on: the tops of the solid colliders on the
/// walkable layers, minus the footprints of the solid colliders on the obstacle layers standing on
/// them, minus ledges and slopes too steep, shrunk by the agent radius so that no agent's body
/// overhangs an edge. Touching tiles join into one surface. Only objects active at the moment of the
/// bake count; the surface does not follow them afterwards (obstacles do, see <see cref="NavObstacle"/>).
/// </summary>
public sealed class NavSurface : SceneComponent
{
    public LayerMask walkableLayers = LayerMask.Everything;
    public LayerMask obstacleLayers = LayerMask.Nothing;
    /// <summary>The side of a cell of the baked grid, in metres.</summary>
    public float cellSize = 0.2f;
    /// <summary>How far the surface keeps from every edge and obstacle: the body radius of the agents that walk it.</summary>
    public float agentRadius = 0.25f;
    /// <summary>Obstacles higher than this above the surface let agents pass beneath.</summary>
    public float agentHeight = 1.8f;
    /// <summary>The highest step between neighbouring cells that an agent walks over.</summary>
    public float maxClimb = 0.3f;
    /// <summary>The steepest top, in degrees, that is still walkable.</summary>
    public float maxSlope = 45f;

    [NotCopied] private readonly List<Collider> colliders = new();
    [NotCopied] private readonly List<NavShape> shapes = new();

    internal NavBakeSettings Settings => new(cellSize, agentRadius, agentHeight, maxClimb, maxSlope, walkableLayers, obstacleLayers);

    /// <summary>
    /// Rebuilds the surface from the objects active now and not being destroyed; the surface is ready when this returns.
    /// Returns false when nothing is walkable: the surface is then empty and agents stay where they are.
    /// </summary>
    public bool Bake()
    {
        ThrowOnBadSettings();
        shapes.Clear();
        // The lookup appends to the list, so the roots all fill it before it is read.
        foreach (SceneObject root in Host.AllRootObjects()) root.GetComponentsInChildren(includeInactive: false, colliders);
        // A thing whose destruction was asked for this frame still answers until the frame ends, but it is
        // already gone for the surface: a level replaced in the same frame must not leave its track in the new one.
        foreach (Collider c in colliders)
            if (c.IsActiveAndEnabled && !c.isTrigger && !c.IsDestroyRequested) shapes.Add(ShapeOf(c));
        colliders.Clear();
        NavGrid? grid = NavGridBaker.Bake(shapes, Settings, out string? note);
        shapes.Clear();
        if (note is not null) Host.Log.Warning($"The walkable surface was {note}.", this);
        Host.Navigation.SetSurface(this, grid);
        return grid is not null;
    }

    protected override void OnDisable() => Host.Navigation.DropSurface(this);

    private static NavShape ShapeOf(Collider c)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Vector3 center = t.TransformPoint(c.center);
        int layer = c.SceneObject.Layer;
        switch (c)
        {
            case BoxCollider box:
                return NavShape.Box(center, t.Rotation, box.size * scale, layer);
            case SphereCollider sphere:
                return NavShape.Sphere(center, sphere.ScaledRadius(scale), layer);
            case CapsuleCollider capsule:
                (float r, float length) = capsule.Scaled(scale);
                // The shape's capsule runs along its local y: turn that onto the collider's axis.
                Quaternion turn = capsule.direction switch
                {
                    CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
                    CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
                    _ => Quaternion.Identity,
                };
                return NavShape.Capsule(center, t.Rotation * turn, r, length + 2 * r, layer);
            default:
                throw new NotSupportedException($"'{c.DisplayName}': the surface cannot bake a {c.GetType().Name}.");
        }
    }

    protected internal override void Validate(SettingsCheck check)
    {
        // Walkways are a few metres wide: cells or agents of 2 m left a 6 m track too few cells across for a crowd to move.
        check.Within(cellSize, 0.02f, 1f, nameof(cellSize));
        check.Within(agentRadius, 0f, 1f, nameof(agentRadius));
        if (!(agentHeight > 0f && agentHeight <= 100f)) check.Fail(nameof(agentHeight), "a number above 0 and at most 100", SettingRules.Show(agentHeight));
        check.Within(maxClimb, 0f, 100f, nameof(maxClimb));
        check.Within(maxSlope, 0f, 90f, nameof(maxSlope));
        // Without a walkable layer the surface is empty and no agent can move.
        check.SomeLayer(walkableLayers, nameof(walkableLayers));
    }

    // A bake asked for by code goes through the same checks as the data.
    private void ThrowOnBadSettings()
    {
        var check = new SettingsCheck();
        Validate(check);
        if (!check.Passed) throw new ArgumentException($"'{DisplayName}': {string.Join("; ", check.Faults)}.");
    }
}
