/*
 * Builds peeps out of four renderers, collects the scene into a draw list and checks whether each
 * figure becomes one packed instance or falls back to separate parts. Peep makes the figure, Swing
 * turns its arms, Collect fills the list and AllInstances reads it back. Later tests go below the
 * collector, to the merged mesh, the far card and the packed colour. The host and list belong to
 * one test, as xUnit makes a new object for each.
 */
using System.Numerics;
using PeepRush.App.Drawing;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Tests;

/// <summary>A peep's figure drawn as one instance of its shape: what is gathered, and when it falls back to its parts.</summary>
public sealed class FigureDrawTests : IDisposable
{
    private static readonly Color BodyBlue = new(0.13f, 0.4f, 0.95f), HeadBlue = new(0.23f, 0.48f, 1f), ArmBlue = new(0.1f, 0.33f, 0.8f);

    private readonly Host host = new();
    private readonly DrawList list = new();

    public FigureDrawTests()
    {
        host.Log.Output = null;
        host.Render.SetScreenSize(540, 960);
        // The camera stands at z -6 and sees towards positive z, so the tests put visible peeps at
        // z 0 or more and a hidden one at z -20, behind it.
        host.CreateObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 1, -6);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A figure made as the peep's template makes it: a look naming four renderers under one figure transform.</summary>
    private PeepLook Peep(Vector3 position)
    {
        SceneObject root = host.CreateObject("Peep");
        root.Transform.Position = position;
        SceneObject figure = host.CreateObject("Figure");
        figure.Transform.SetParent(root.Transform, false);
        // Places a part relative to the figure's transform, so moving the root moves all four
        // parts and leaves their offsets, which make up the shape, unchanged.
        MeshRenderer Part(string name, PrimitiveMesh mesh, Vector3 at, Vector3 scale, Color color)
        {
            SceneObject o = host.CreateObject(name);
            o.Transform.SetParent(figure.Transform, false);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = scale;
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = new Material(color);
            return r;
        }
        PeepLook look = root.AddComponent<PeepLook>();
        look.body = Part("Body", PrimitiveMesh.Capsule, new Vector3(0, 0.34f, 0), new Vector3(0.3f, 0.29f, 0.26f), BodyBlue);
        // The body alone asks for a blob shadow, which is why one figure counts one shadow.
        look.body.blobShadow = true;
        look.head = Part("Head", PrimitiveMesh.Sphere, new Vector3(0, 0.8f, 0), new Vector3(0.25f), HeadBlue);
        look.armLeft = Part("Arm Left", PrimitiveMesh.Capsule, new Vector3(-0.19f, 0.44f, 0), new Vector3(0.08f, 0.13f, 0.08f), ArmBlue);
        look.armRight = Part("Arm Right", PrimitiveMesh.Capsule, new Vector3(0.19f, 0.44f, 0), new Vector3(0.08f, 0.13f, 0.08f), ArmBlue);
        return look;
    }

    /// <summary>
    /// Angles are in radians about the X axis. An instance has room for one swing, so only opposite
    /// angles such as 0.4 and -0.4 fit it.
    /// </summary>
    private static void Swing(PeepLook look, float left, float right)
    {
        look.armLeft!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, left);
        look.armRight!.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, right);
    }

    private void Collect() => SceneCollector.Collect(host, list, host.Render.ScreenWidth, host.Render.ScreenHeight);

    /// <summary>
    /// Joins the instances of all detail levels, so a test need not know which level a figure's
    /// distance picked.
    /// </summary>
    private Matrix4x4[] AllInstances()
    {
        var all = new List<Matrix4x4>();
        for (int l = 0; l < FigureDetail.Levels; l++) all.AddRange(list.FigureBatch.Instances(l).ToArray());
        return all.ToArray();
    }

    [Fact]
    public void A_figure_is_one_instance_carrying_its_three_colours_its_arm_swing_and_one_shadow()
    {
        Swing(Peep(new Vector3(0, 0, 2)), 0.4f, -0.4f);

        Collect();

        Assert.Empty(list.Opaque);
        Matrix4x4 m = Assert.Single(AllInstances());
        // The fourth row, where System.Numerics normally keeps a translation, carries the three
        // colours and the swing here. Code that treats an instance as an ordinary matrix would
        // misplace the figure.
        Assert.Equal(FigureBatch.PackedColor(BodyBlue), m.M41);
        Assert.Equal(FigureBatch.PackedColor(HeadBlue), m.M42);
        Assert.Equal(FigureBatch.PackedColor(ArmBlue), m.M43);
        // The left arm's angle is the one stored; the right arm's is its negative.
        Assert.Equal(0.4f, m.M44, 4);
        Assert.Equal(1, list.FigureBatch.ShadowCount);
        // Near the camera: a mesh, not the far card.
        Assert.Equal(1, list.FigureBatch.Instances(0).Length + list.FigureBatch.Instances(1).Length + list.FigureBatch.Instances(2).Length);
    }

    /// <summary>
    /// The number is how many parts are still drawn: four, less one where a part is hidden or
    /// disabled.
    /// </summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "head hidden", 3 },
        { "body translucent", 4 },
        { "arms of two colours", 4 },
        { "arms swung the same way", 4 },
        { "an arm disabled", 3 },
        { "head moved", 4 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_figure_its_instance_cannot_show_is_drawn_part_by_part_as_before(string change, int partsDrawn)
    {
        Peep(new Vector3(1, 0, 2)); // an unchanged figure, met first, gives the shape
        PeepLook look = Peep(new Vector3(0, 0, 2));
        Swing(look, 0.3f, -0.3f);
        switch (change)
        {
            case "head hidden": look.head!.Visible = false; break;
            case "body translucent": look.body!.Color = BodyBlue.WithAlpha(0.5f); break;
            case "arms of two colours": look.armRight!.Color = Color.Red; break;
            case "arms swung the same way": Swing(look, 0.3f, 0.3f); break;
            case "an arm disabled": look.armLeft!.Enabled = false; break;
            case "head moved": look.head!.Transform.LocalPosition += new Vector3(0, 0.1f, 0); break;
        }

        Collect();

        // The one instance is the unchanged peep's; the changed one must add none.
        Assert.Single(AllInstances());
        // Both lists are summed because a see-through body is not drawn with the opaque parts.
        Assert.Equal(partsDrawn, list.Opaque.Count + list.Translucent.Count);
        Assert.Single(list.PartByPart);
    }

    [Fact]
    public void A_figure_out_of_view_draws_nothing_not_even_its_shadow()
    {
        Peep(new Vector3(0, 0, -20));

        Collect();

        Assert.Empty(AllInstances());
        Assert.Equal(0, list.FigureBatch.ShadowCount);
        Assert.Empty(list.Opaque);
    }

    [Fact]
    public void A_crowd_batched_on_one_thread_or_eight_gives_the_same_lists()
    {
        // Lays out 40 columns by 30 rows, half a unit apart: peep 85 gets x = 5 * 0.5 - 10 = -7.5
        // and z = 3 + 2 * 0.5 = 4. The division by 40 is a whole-number one. Each peep has its own
        // swing, so instances in a different order would not compare equal.
        for (int i = 0; i < 1200; i++) Swing(Peep(new Vector3(i % 40 * 0.5f - 10, 0, 3 + i / 40 * 0.5f)), i * 0.001f, -i * 0.001f);

        host.Threads = 1;
        Collect();
        // The copies are needed because the second Collect fills the same list again.
        Matrix4x4[][] one = Enumerable.Range(0, FigureDetail.Levels).Select(l => list.FigureBatch.Instances(l).ToArray()).ToArray();
        ShadowItem[] oneShadows = list.FigureBatch.Shadows.ToArray();
        host.Threads = 8;
        Collect();

        // Guards against a pass on empty or tiny lists, which would match whatever the threads
        // did.
        Assert.True(one.Sum(l => l.Length) > 500);
        for (int l = 0; l < FigureDetail.Levels; l++) Assert.Equal(one[l], list.FigureBatch.Instances(l).ToArray());
        Assert.Equal(oneShadows, list.FigureBatch.Shadows.ToArray());
    }

    [Fact]
    public void The_merged_mesh_swings_only_the_arms_opposite_ways_and_colours_each_part_by_its_slot()
    {
        PeepLook look = Peep(Vector3.Zero);
        FigureShape shape = FigureShape.Of(new Figure { Body = look.body!, Head = look.head!, ArmLeft = look.armLeft!, ArmRight = look.armRight!, Root = look.body!.Transform.Parent! });

        for (int level = 0; level < FigureDetail.Levels; level++)
        {
            FigureMeshData mesh = FigureMeshData.Build(shape, level);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                (float swing, float slot) = (mesh.Parts[i].X, mesh.Parts[i].Y);
                Vector3 p = mesh.Positions[i];
                // The arms stand out either side of the body: a vertex's side tells its swing.
                float expected = slot == 2 ? (p.X < 0 ? 1 : -1) : 0;
                // Slot 2 holds both arms: a vertex near x -0.19 expects 1, one near x 0.19 expects
                // -1, and body and head vertices expect 0.
                Assert.Equal(expected, swing);
                // The parts are scaled unevenly, the body by 0.3, 0.29 and 0.26, so normals must
                // be brought back to unit length after scaling.
                Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            }
            Assert.Equal(new[] { 0f, 1f, 2f }, mesh.Parts.Select(t => t.Y).Distinct().Order());
        }
        Assert.True(FigureMeshData.Build(shape, 2).TriangleCount < FigureMeshData.Build(shape, 0).TriangleCount / 3);
        Assert.NotNull(FigureCard.For(shape));
        // Raising one arm by 0.1 makes the sides differ, and such a shape gets no card. The with
        // expressions copy, so the shape used above stays as it was.
        Assert.Null(FigureCard.For(shape with { ArmLeft = shape.ArmLeft with { Position = shape.ArmLeft.Position + Vector3.UnitY * 0.1f } }));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.13f, 0.4f, 0.95f)]
    [InlineData(2f, -1f, 0.5f)]
    public void A_packed_colour_unpacks_as_the_figure_shader_does_to_the_nearest_8_bit_channels(float r, float g, float b)
    {
        // Three 8-bit channels make a whole number below 2^24, which a float holds exactly, so the
        // cast loses nothing. For 0.13, 0.4, 0.95 the channels are 33, 102 and 242, packed as 33 *
        // 65536 + 102 * 256 + 242 = 2189042.
        float packed = FigureBatch.PackedColor(new Color(r, g, b));
        uint u = (uint)packed;
        Assert.Equal(Channel(r), (int)((u >> 16) & 255));
        Assert.Equal(Channel(g), (int)((u >> 8) & 255));
        Assert.Equal(Channel(b), (int)(u & 255));

        // Clamping comes before rounding: 2 gives 255 and -1 gives 0, so no channel spills into
        // its neighbour. 0.5 gives 127.5, which rounds to the even 128.
        static int Channel(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
    }
}
