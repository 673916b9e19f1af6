using System.Numerics;
using PeepRush.App.Drawing;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Tests;

/// <summary>What the window would draw, gathered headless from the render model.</summary>
public sealed class SceneCollectorTests : IDisposable
{
    private readonly Host host = new();
    private readonly DrawList list = new();

    public SceneCollectorTests() => host.Log.Output = null;

    public void Dispose() => host.Dispose();

    private MeshRenderer Renderer(string name, PrimitiveMesh mesh, Color color, Vector3 position = default, bool shadow = false)
    {
        SceneObject o = host.CreateObject(name);
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color);
        r.blobShadow = shadow;
        return r;
    }

    private Camera AddCamera(string name, Vector3 position)
    {
        SceneObject o = host.CreateObject(name);
        o.Transform.Position = position;
        return o.AddComponent<Camera>();
    }

    private void Collect() => new SceneCollector().Collect(host, list, 540, 960);

    [Fact]
    public void Renderers_go_to_the_opaque_or_translucent_pass_by_alpha_and_hidden_ones_are_left_out()
    {
        Renderer("Tile", PrimitiveMesh.Box, Color.Gray);
        Renderer("Peep", PrimitiveMesh.Capsule, Color.Blue, shadow: true);
        Renderer("Panel", PrimitiveMesh.Box, Color.Green.WithAlpha(0.5f));
        Renderer("Hidden", PrimitiveMesh.Box, Color.Red).Visible = false;
        Renderer("Invisible ink", PrimitiveMesh.Box, Color.Red.WithAlpha(0f));
        Renderer("Off", PrimitiveMesh.Sphere, Color.Red).Enabled = false;

        Collect();

        Assert.Equal(new[] { PrimitiveMesh.Box, PrimitiveMesh.Capsule }, list.Opaque.Select(m => m.Shape).Order());
        Assert.True(list.Opaque.Single(m => m.Shape == PrimitiveMesh.Capsule).Shadow);
        Assert.Equal(0.5f, Assert.Single(list.Translucent).Color.A);
        Assert.Equal(1, list.PeepCount);
    }

    [Fact]
    public void The_view_is_the_active_scenes_camera_even_when_another_scenes_camera_came_first()
    {
        host.Scenes.Add("level", (h, _) => { });
        host.Scenes.Add("overlay", (h, _) => AddCamera("Overlay Camera", new Vector3(0, 50, 0)));
        host.LoadScene("level");
        host.LoadScene("overlay", SceneLoadMode.Additive);
        Camera level = AddCamera("Level Camera", new Vector3(1, 2, 3));
        level.fieldOfView = 55f;
        level.clearColor = new Color(0.2f, 0.4f, 0.8f);

        Collect();

        Assert.True(list.HasCamera);
        Assert.Equal(new Vector3(1, 2, 3), list.View.Position);
        Assert.Equal(55f, list.View.FieldOfView);
        Assert.Equal(level.clearColor, list.Look.Clear);
    }

    [Fact]
    public void Without_a_camera_only_the_clear_colour_and_the_UI_are_drawn()
    {
        Renderer("Tile", PrimitiveMesh.Box, Color.Gray);

        Collect();

        Assert.False(list.HasCamera);
    }

    [Fact]
    public void The_light_is_the_active_scenes_colour_times_intensity_and_its_ambient()
    {
        AddCamera("Camera", Vector3.Zero);
        SceneObject sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        SceneLight light = sun.AddComponent<SceneLight>();
        light.color = new Color(1f, 0.5f, 0.5f);
        light.intensity = 0.5f;
        light.ambientColor = new Color(0.1f, 0.2f, 0.3f);

        Collect();

        Assert.Equal(new Color(0.5f, 0.25f, 0.25f, 0.5f), list.Look.LightColor);
        Assert.Equal(light.ambientColor, list.Look.Ambient);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), list.Look.LightDirection) < 1e-4f);
    }

    [Fact]
    public void Text_facing_the_camera_turns_to_it_and_keeps_its_place_and_size()
    {
        Camera camera = AddCamera("Camera", new Vector3(0, 8, -10));
        camera.Transform.LookAt(Vector3.Zero);
        SceneObject label = host.CreateObject("Count");
        label.Transform.Position = new Vector3(2, 1, 0);
        label.Transform.LocalScale = new Vector3(2, 2, 2);
        TextMesh3D text = label.AddComponent<TextMesh3D>();
        text.text = "300";
        text.facing = TextFacing.Camera;

        Collect();

        Matrix4x4 world = Assert.Single(list.Texts).World;
        Vector3 textForward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world));
        Assert.True(Vector3.Distance(camera.Transform.Forward, textForward) < 1e-4f);
        Assert.Equal(new Vector3(2, 1, 0), world.Translation);
        Assert.Equal(2f, Vector3.TransformNormal(Vector3.UnitX, world).Length(), 4);
    }

    [Fact]
    public void Translucent_panels_and_texts_are_ordered_far_to_near_together()
    {
        AddCamera("Camera", Vector3.Zero);
        Renderer("Near Panel", PrimitiveMesh.Box, Color.Green.WithAlpha(0.5f), new Vector3(0, 0, 5));
        Renderer("Far Panel", PrimitiveMesh.Box, Color.Blue.WithAlpha(0.5f), new Vector3(0, 0, 20));
        SceneObject o = host.CreateObject("Far Label");
        o.Transform.Position = new Vector3(0, 0, 19.9f);
        o.AddComponent<TextMesh3D>().text = "×2";
        Collect();
        var order = new List<TranslucentItem>();

        list.OrderFarToNear(list.View.Position, order);

        string Name(TranslucentItem t) => t.IsText ? "text" : list.Translucent[t.Index].Color.B > 0 ? "far panel" : "near panel";
        Assert.Equal(new[] { "far panel", "text", "near panel" }, order.Select(Name));
    }
}
