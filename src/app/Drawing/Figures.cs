using System.Numerics;
using System.Runtime.CompilerServices;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Drawing;

/// <summary>One part of a figure as it stands at rest in the figure's own space.</summary>
internal readonly record struct FigurePart(PrimitiveMesh Mesh, Vector3 Position, Vector3 Scale)
{
    public static FigurePart Of(MeshRenderer r) => new(r.mesh, r.Transform.LocalPosition, r.Transform.LocalScale);

    public bool Matches(MeshRenderer r) => r.mesh == Mesh && r.Transform.LocalPosition == Position && r.Transform.LocalScale == Scale;
}

/// <summary>
/// The shape of a peep's figure: a body, a head and two arms, children of one figure transform, the arms
/// swinging about their centres round the figure's x axis, opposite each other. Every figure of this
/// shape is drawn as one instance of one mesh, its arms swung by the vertex shader.
/// </summary>
internal sealed record FigureShape(FigurePart Body, FigurePart Head, FigurePart ArmLeft, FigurePart ArmRight)
{
    /// <summary>Centre and radius, in the figure's space, of a sphere round every part at any swing and the body's shadow.</summary>
    public Vector3 Centre { get; } = (Body.Position + Head.Position) / 2;

    public float Radius { get; } = BoundingRadius(Body, Head, ArmLeft, ArmRight, (Body.Position + Head.Position) / 2);

    /// <summary>The figure's height, feet to the top of the head, for its level of detail.</summary>
    public float Height => Top(Head) - Bottom(Body);

    public static FigureShape Of(Figure f) => new(FigurePart.Of(f.Body), FigurePart.Of(f.Head), FigurePart.Of(f.ArmLeft), FigurePart.Of(f.ArmRight));

    private static float BoundingRadius(FigurePart body, FigurePart head, FigurePart armLeft, FigurePart armRight, Vector3 centre)
    {
        float r = 0;
        foreach (FigurePart p in new[] { body, head, armLeft, armRight })
            r = MathF.Max(r, Vector3.Distance(p.Position, centre) + ShapeSize.Radius(p.Mesh) * MathF.Max(p.Scale.X, MathF.Max(p.Scale.Y, p.Scale.Z)));
        // The shadow reaches a little wider than the body, at its foot.
        var foot = new Vector3(0, Bottom(body), 0);
        return MathF.Max(r, Vector3.Distance(foot, centre) + ShadowItem.Reach * MathF.Max(body.Scale.X, body.Scale.Z) * 1.5f);
    }

    private static float Top(FigurePart p) => p.Position.Y + ShapeSize.HalfHeight(p.Mesh) * p.Scale.Y;

    private static float Bottom(FigurePart p) => p.Position.Y - ShapeSize.HalfHeight(p.Mesh) * p.Scale.Y;
}

/// <summary>The renderers and the figure transform of one peep, as its look names them.</summary>
internal sealed class Figure
{
    public required MeshRenderer Body, Head, ArmLeft, ArmRight;
    public required Transform Root;

    // Which parts the collector met enabled this frame (a bit per part), and the frame that was.
    internal int SeenFrame = -1, Seen;

    public const int AllParts = 0b1111;

    public MeshRenderer Part(int index) => index switch { 0 => Body, 1 => Head, 2 => ArmLeft, _ => ArmRight };

    /// <summary>The figure of a renderer that is one of a peep's four parts, all under one figure transform; else null.</summary>
    public static Figure? Of(MeshRenderer r, ConditionalWeakTable<PeepLook, Figure> known, out int part)
    {
        part = -1;
        PeepLook? look = r.GetComponentInParent<PeepLook>();
        if (look is null || look.body is null || look.head is null || look.armLeft is null || look.armRight is null) return null;
        Transform? root = look.body.Transform.Parent;
        if (root is null || !ReferenceEquals(look.head.Transform.Parent, root) || !ReferenceEquals(look.armLeft.Transform.Parent, root)
            || !ReferenceEquals(look.armRight.Transform.Parent, root)) return null;
        part = ReferenceEquals(r, look.body) ? 0 : ReferenceEquals(r, look.head) ? 1 : ReferenceEquals(r, look.armLeft) ? 2 : ReferenceEquals(r, look.armRight) ? 3 : -1;
        if (part < 0) return null;
        if (known.TryGetValue(look, out Figure? figure)) return figure;
        figure = new Figure { Body = look.body, Head = look.head, ArmLeft = look.armLeft, ArmRight = look.armRight, Root = root };
        known.Add(look, figure);
        return figure;
    }
}

/// <summary>
/// Which registered renderers belong to a figure, remembered by registry slot: a slot is looked at again only
/// when another renderer took it, so a steady crowd costs one comparison a renderer a frame.
/// </summary>
internal sealed class FigureFinder
{
    private MeshRenderer?[] renderers = new MeshRenderer?[256];
    private Figure?[] figures = new Figure?[256];
    private int[] parts = new int[256];
    // One figure per look, kept while the look lives.
    private readonly ConditionalWeakTable<PeepLook, Figure> known = new();

    public Figure? FigureOf(int slot, MeshRenderer r, out int part)
    {
        if (slot >= renderers.Length)
        {
            int size = Math.Max(slot + 1, renderers.Length * 2);
            Array.Resize(ref renderers, size);
            Array.Resize(ref figures, size);
            Array.Resize(ref parts, size);
        }
        if (!ReferenceEquals(renderers[slot], r))
        {
            renderers[slot] = r;
            figures[slot] = Figure.Of(r, known, out parts[slot]);
        }
        part = parts[slot];
        return figures[slot];
    }
}
