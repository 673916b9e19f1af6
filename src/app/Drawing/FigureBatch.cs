using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;
using Tallowind.Platform.Threading;

namespace PeepRush.App.Drawing;

/// <summary>The level of detail of a figure, by how tall it looks on screen.</summary>
internal static class FigureDetail
{
    public const int Levels = 4;

    /// <summary>The farthest level: a card facing the camera, two triangles, where the shape has one.</summary>
    public const int Card = 3;

    /// <summary>
    /// 0 (full) from 200 pixels tall, 1 from 110, 2 from 70, else the card: software rendering pays about 11 µs
    /// for a figure of level 2 and 2 µs for a card, and most of a crowd is small.
    /// </summary>
    public static int ForScreenHeight(float pixels) => pixels >= 200f ? 0 : pixels >= 110f ? 1 : pixels >= 70f ? 2 : 3;
}

/// <summary>A soft dark disc on the ground under a renderer's foot.</summary>
internal readonly record struct ShadowItem(Vector3 Foot, float HalfSize)
{
    /// <summary>How far the disc reaches, as a share of the renderer's widest side.</summary>
    public const float Reach = 0.7f;

    public static ShadowItem Under(in Matrix4x4 world, PrimitiveMesh shape)
    {
        float halfHeight = ShapeSize.HalfHeight(shape) * ShapeSize.Axis(world, 1);
        Vector3 foot = world.Translation - Vector3.UnitY * halfHeight + new Vector3(0, 0.02f, 0);
        // A little wider than the renderer; software rendering pays for every blended pixel of it.
        return new ShadowItem(foot, Reach * MathF.Max(ShapeSize.Axis(world, 0), ShapeSize.Axis(world, 2)));
    }
}

/// <summary>
/// The frame's figures as instances: each figure's matrix with its three colours and its arm swing packed in,
/// culled and sorted by level of detail, and its shadow. The arithmetic is shared out among the drawing's
/// workers, each figure written to its own slot, then gathered on the calling thread in the figures' order,
/// so the lists are the same on any number of threads. Figures that the shape's instance cannot show (a
/// part hidden, translucent, disabled or moved off the shape) are handed back to be drawn part by part.
/// </summary>
internal sealed class FigureBatch : IRangeWork
{
    private const sbyte Culled = -1, PartByPart = -2;
    private const int FiguresPerSlice = 256;

    private Matrix4x4[] matrices = new Matrix4x4[64];
    private sbyte[] levels = new sbyte[64];
    private ShadowItem[] shadows = new ShadowItem[64];

    private readonly Matrix4x4[][] instances = new Matrix4x4[FigureDetail.Levels][];
    private readonly int[] instanceCounts = new int[FigureDetail.Levels];
    private ShadowItem[] shadowList = new ShadowItem[64];

    // The run in progress.
    private List<Figure> figures = new();
    private FigureShape? shape;
    private ViewMath view;

    public FigureBatch()
    {
        for (int l = 0; l < instances.Length; l++) instances[l] = new Matrix4x4[64];
    }

    /// <summary>The shape every instance is drawn as; null when the frame has no figure.</summary>
    public FigureShape? Shape { get; private set; }

    /// <summary>The instance matrices of a level of detail, in raylib's layout, with the colours and the swing in the projective row.</summary>
    public ReadOnlySpan<Matrix4x4> Instances(int level) => new(instances[level], 0, instanceCounts[level]);

    public ReadOnlySpan<ShadowItem> Shadows => new(shadowList, 0, ShadowCount);

    public int ShadowCount { get; private set; }

    public int Count
    {
        get
        {
            int n = 0;
            for (int l = 0; l < instanceCounts.Length; l++) n += instanceCounts[l];
            return n;
        }
    }

    public void Clear()
    {
        Array.Clear(instanceCounts);
        ShadowCount = 0;
    }

    /// <summary>
    /// Batches <paramref name="seen"/>, the per-figure arithmetic shared out on <paramref name="host"/>'s threads;
    /// the figures to draw part by part go to <paramref name="partByPart"/>.
    /// </summary>
    public void Build(List<Figure> seen, in ViewMath viewMath, Host host, List<Figure> partByPart)
    {
        Clear();
        partByPart.Clear();
        if (seen.Count == 0) return;
        // The shape is the first figure's; should none take it, the next frame starts from a new first.
        Shape ??= FigureShape.Of(seen[0]);
        figures = seen;
        shape = Shape;
        view = viewMath;
        int n = seen.Count;
        if (matrices.Length < n)
        {
            int size = Math.Max(n, matrices.Length * 2);
            matrices = new Matrix4x4[size];
            levels = new sbyte[size];
            shadows = new ShadowItem[size];
        }
        host.ShareOut(this, n, FiguresPerSlice);

        int shaped = 0;
        for (int i = 0; i < n; i++)
        {
            int level = levels[i];
            if (level == PartByPart)
            {
                partByPart.Add(seen[i]);
                continue;
            }
            shaped++;
            if (level == Culled) continue;
            ref Matrix4x4[] buffer = ref instances[level];
            if (instanceCounts[level] == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            buffer[instanceCounts[level]++] = matrices[i];
            if (shadows[i].HalfSize > 0)
            {
                if (ShadowCount == shadowList.Length) Array.Resize(ref shadowList, shadowList.Length * 2);
                shadowList[ShadowCount++] = shadows[i];
            }
        }
        if (shaped == 0) Shape = null;
    }

    /// <summary>One slice of figures, on any thread: reads the figures' transforms and renderers, writes only the slice's own slots.</summary>
    void IRangeWork.Run(int start, int end)
    {
        FigureShape s = shape!;
        float height = s.Height, radius = s.Radius;
        for (int i = start; i < end; i++)
        {
            Figure f = figures[i];
            if (!Fits(f, s, out float swing))
            {
                levels[i] = PartByPart;
                continue;
            }
            Matrix4x4 world = f.Root.LocalToWorldMatrix;
            Vector3 centre = Vector3.Transform(s.Centre, world);
            if (!view.SeesSphere(centre, radius * ShapeSize.MaxScale(world)))
            {
                levels[i] = Culled;
                continue;
            }
            levels[i] = (sbyte)FigureDetail.ForScreenHeight(view.ScreenSize(centre, height * ShapeSize.Axis(world, 1)));
            Matrix4x4 m = RenderSpace.Matrix(world);
            m.M41 = PackedColor(f.Body.material.color);
            m.M42 = PackedColor(f.Head.material.color);
            m.M43 = PackedColor(f.ArmLeft.material.color);
            m.M44 = swing;
            matrices[i] = m;
            shadows[i] = f.Body.blobShadow
                ? ShadowItem.Under(Matrix4x4.CreateScale(s.Body.Scale) * Matrix4x4.CreateTranslation(s.Body.Position) * world, s.Body.Mesh)
                : default;
        }
    }

    /// <summary>
    /// Whether the figure looks as the shape's instance draws it: every part enabled, shown and opaque, where
    /// the shape has it, the body and head unturned, the arms of one colour and swung opposite each other
    /// about the x axis, by <paramref name="swing"/> radians for the left arm.
    /// </summary>
    private static bool Fits(Figure f, FigureShape s, out float swing)
    {
        swing = 0;
        if (f.Seen != Figure.AllParts) return false;
        for (int p = 0; p < 4; p++)
        {
            MeshRenderer r = f.Part(p);
            if (!r.visible || r.material.color.A < 1f) return false;
        }
        if (!s.Body.Matches(f.Body) || !s.Head.Matches(f.Head) || !s.ArmLeft.Matches(f.ArmLeft) || !s.ArmRight.Matches(f.ArmRight)) return false;
        if (f.Body.Transform.LocalRotation != Quaternion.Identity || f.Head.Transform.LocalRotation != Quaternion.Identity) return false;
        if (f.ArmLeft.material.color != f.ArmRight.material.color) return false;
        Quaternion left = f.ArmLeft.Transform.LocalRotation, right = f.ArmRight.Transform.LocalRotation;
        const float Tolerance = 1e-4f;
        if (MathF.Abs(left.Y) + MathF.Abs(left.Z) + MathF.Abs(right.Y) + MathF.Abs(right.Z) > Tolerance) return false;
        if (MathF.Abs(left.X + right.X) > Tolerance || MathF.Abs(left.W - right.W) > Tolerance) return false;
        swing = 2f * MathF.Atan2(left.X, left.W);
        return true;
    }

    /// <summary>An RGB colour as one float holding 8 bits a channel, exact below 2^24, unpacked by the figure shader.</summary>
    public static float PackedColor(Color c) => (Channel(c.R) << 16) | (Channel(c.G) << 8) | Channel(c.B);

    private static int Channel(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
