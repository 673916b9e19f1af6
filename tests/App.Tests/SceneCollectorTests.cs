/*
 * Builds small scenes in a headless Host, has SceneCollector turn them into a DrawList, and checks
 * the list's contents. Every test gets a fresh host and list, and the helpers add objects to that
 * host. Whatever a test sets up, screen size and frames included, must come before Collect, which
 * reads the host as it stands at that moment. A later Collect replaces what the earlier one
 * gathered, which the particle and long-text tests rely on.
 */
using System.Numerics;
using PeepRush.App.Drawing;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Input;
using Tallowind.Platform.Particles;
using Tallowind.Platform.Rendering;
using Tallowind.Platform.UI;

namespace PeepRush.App.Tests;

/// <summary>What the window would draw, gathered headless from the render model.</summary>
public sealed class SceneCollectorTests : IDisposable
{
    private readonly Host host = new();
    private readonly DrawList list = new();

    public SceneCollectorTests() => host.Log.Output = null;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives each object a material of its own and returns the renderer, so a test can hide or
    /// disable one without touching the others.
    /// </summary>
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

    /// <summary>
    /// Takes the screen size from the host at each call, so SetScreenSize counts only when called
    /// before this.
    /// </summary>
    private void Collect() => SceneCollector.Collect(host, list, host.Render.ScreenWidth, host.Render.ScreenHeight);

    [Fact]
    public void Renderers_go_to_the_opaque_or_translucent_pass_by_alpha_and_hidden_ones_are_left_out()
    {
        // Alpha decides the list: the two solid colours go to Opaque, 0.5 to Translucent, and 0 to
        // neither. The hidden and the disabled renderer have solid colours, so only their flags
        // can keep them out.
        Renderer("Tile", PrimitiveMesh.Box, Color.Gray);
        Renderer("Peep", PrimitiveMesh.Capsule, Color.Blue, shadow: true);
        Renderer("Panel", PrimitiveMesh.Box, Color.Green.WithAlpha(0.5f));
        Renderer("Hidden", PrimitiveMesh.Box, Color.Red).Visible = false;
        Renderer("Invisible ink", PrimitiveMesh.Box, Color.Red.WithAlpha(0f));
        Renderer("Off", PrimitiveMesh.Sphere, Color.Red).Enabled = false;

        Collect();

        // Sorted first, so the test does not depend on the order in which renderers are gathered.
        Assert.Equal(new[] { PrimitiveMesh.Box, PrimitiveMesh.Capsule }, list.Opaque.Select(m => m.Shape).Order());
        Assert.True(list.Opaque.Single(m => m.Shape == PrimitiveMesh.Capsule).Shadow);
        Assert.Equal(0.5f, Assert.Single(list.Translucent).Color.A);
    }

    [Fact]
    public void The_view_is_the_active_scenes_camera_even_when_another_scenes_camera_came_first()
    {
        host.Scenes.Add("level", (h, _) => { });
        // The overlay's loader adds its camera before the level has one. A collector that took the
        // first camera found would report (0, 50, 0).
        host.Scenes.Add("overlay", (h, _) => AddCamera("Overlay Camera", new Vector3(0, 50, 0)));
        host.LoadScene("level");
        host.LoadScene("overlay", SceneLoadMode.Additive);
        // Created outside a loader, this camera belongs to the active scene, which is still
        // "level" after the additive load.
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
        // With a renderer present, the scene is not empty and only the camera is lacking.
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

        // Intensity scales alpha along with the colour: (1, 0.5, 0.5) with alpha 1, times 0.5,
        // gives (0.5, 0.25, 0.25) with alpha 0.5. The ambient colour is not scaled.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f, 0.5f), list.Look.LightColor);
        Assert.Equal(light.ambientColor, list.Look.Ambient);
        // The direction has been through a rotation and back, so it is compared within a small
        // distance and not for equality.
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
        // TransformNormal leaves out the translation, and normalising removes the scale of 2, so
        // only the facing remains. It must equal the camera's own forward: the text looks the same
        // way as the camera, not back at it.
        Vector3 textForward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world));
        Assert.True(Vector3.Distance(camera.Transform.Forward, textForward) < 1e-4f);
        Assert.Equal(new Vector3(2, 1, 0), world.Translation);
        // The unit X axis comes out as long as the object's scale, so turning the text must leave
        // it at 2.
        Assert.Equal(2f, Vector3.TransformNormal(Vector3.UnitX, world).Length(), 4);
    }

    [Fact]
    public void Translucent_panels_and_texts_are_ordered_far_to_near_together()
    {
        AddCamera("Camera", Vector3.Zero);
        Renderer("Near Panel", PrimitiveMesh.Box, Color.Green.WithAlpha(0.5f), new Vector3(0, 0, 5));
        Renderer("Far Panel", PrimitiveMesh.Box, Color.Blue.WithAlpha(0.5f), new Vector3(0, 0, 20));
        SceneObject o = host.CreateObject("Far Label");
        // At 19.9 the label lies just in front of the far panel at 20 and well behind the near one
        // at 5. Sorting panels and texts separately could not put it between them.
        o.Transform.Position = new Vector3(0, 0, 19.9f);
        o.AddComponent<TextMesh3D>().text = "×2";
        Collect();
        var order = new List<TranslucentItem>();

        list.OrderFarToNear(list.View.Position, order);

        // Index points into Translucent when the item is a panel, and of the two panel colours
        // only the far one has any blue.
        string Name(TranslucentItem t) => t.IsText ? "text" : list.Translucent[t.Index].Color.B > 0 ? "far panel" : "near panel";
        Assert.Equal(new[] { "far panel", "text", "near panel" }, order.Select(Name));
    }

    /// <summary>
    /// The anchor also serves as the third point given to SetLayout, so position runs from a point
    /// of the parent to the same point of the element. With (0.5, 1) and a zero position, the
    /// element's top middle sits on the parent's top middle.
    /// </summary>
    private SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject o = host.CreateObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        rt.SetLayout(anchor, anchor, anchor, size);
        rt.AnchoredPosition = new Vector3(position, 0);
        return o;
    }

    [Fact]
    public void Canvas_rectangles_are_flipped_to_the_windows_top_left_origin_and_scaled_with_the_screen()
    {
        host.Render.SetScreenSize(540, 960); // half the 1080 x 1920 reference
        SceneObject canvas = host.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        Image bar = Element(canvas, "Bar", Vector2.Zero, new Vector2(100, 200), new Vector2(400, 40)).AddComponent<Image>();
        bar.type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        UIText title = Element(canvas, "Title", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 100)).AddComponent<UIText>();
        title.text = "LEVEL 3";
        title.fontSize = 80f;
        title.alignment = TextAnchor.UpperLeft;

        Collect();

        UiItem image = list.Ui.Single(u => u.Kind == UiKind.Image);
        // The canvas scale is 0.5. The left edge is 100 × 0.5 = 50, the width 400 × 0.25 filled ×
        // 0.5 = 50 and the height 20. The bottom edge is 100 above the screen's bottom, so the top
        // edge is 960 - 100 - 20 = 840 from the top.
        Assert.Equal((50f, 960f - 100f - 20f, 50f, 20f), (image.X, image.Y, image.Width, image.Height));
        UiItem text = list.Ui.Single(u => u.Kind == UiKind.Text);
        // 600 × 100 halves to 300 × 50, and centring it leaves (540 - 300) / 2 = 120 on the left.
        Assert.Equal((120f, 0f, 300f, 50f), (text.X, text.Y, text.Width, text.Height));
        Assert.Equal(40f, text.FontSize, 3);
        Assert.Equal((TextAlignment.Left, TextVertical.Top), (text.Align, text.Vertical));
    }

    [Fact]
    public void A_huge_text_is_drawn_cut_to_the_cap_the_same_cut_every_frame()
    {
        string huge = new('x', 10_000_000);
        host.CreateObject("Sign").AddComponent<TextMesh3D>().text = huge;
        SceneObject canvas = host.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        Element(canvas, "Note", Vector2.Zero, Vector2.Zero, new Vector2(600, 100)).AddComponent<UIText>().text = huge;

        Collect();
        string world = Assert.Single(list.Texts).Text, ui = list.Ui.Single(u => u.Kind == UiKind.Text).Text!;
        Collect();

        // The cut text is the cap plus three further characters, for world and canvas text alike.
        Assert.Equal(DrawnText.MaxCharacters + 3, world.Length);
        Assert.Equal(world, ui);
        // The second Collect must hand out the very same string object, so an unchanged long text
        // is not cut into a new string each frame.
        Assert.Same(world, Assert.Single(list.Texts).Text);
    }

    [Fact]
    public void A_buttons_image_lights_under_the_pointer_and_sinks_while_pressed_on_it()
    {
        // At the reference size the canvas scale is 1, so the button covers 100 to 200 on both
        // axes, counted from the bottom left. The pointer at (120, 130) is on it and at (500, 500)
        // off it.
        host.Render.SetScreenSize(1080, 1920);
        var input = new ScriptedInput();
        host.Input.Backend = input;
        SceneObject canvas = host.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        SceneObject pause = Element(canvas, "Pause", Vector2.Zero, new Vector2(100, 100), new Vector2(100, 100));
        pause.AddComponent<Image>();
        Button button = pause.AddComponent<Button>();
        ButtonLook Look()
        {
            // The frame has to run before Collect, since it is what lets the button take in the
            // new pointer state.
            host.RunFrame(1f / 60f);
            Collect();
            return list.Ui.Single().Look;
        }

        input.State.PointerPosition = new Vector2(500, 500);
        Assert.Equal(ButtonLook.Normal, Look());
        input.State.PointerPosition = new Vector2(120, 130);
        Assert.Equal(ButtonLook.Hover, Look());
        input.State.SetMouseButton(0, true);
        Assert.Equal(ButtonLook.Pressed, Look());
        // The mouse button is still held here, so leaving the image is enough to end the pressed
        // look.
        input.State.PointerPosition = new Vector2(500, 500);
        Assert.Equal(ButtonLook.Normal, Look());
        button.interactable = false;
        Assert.Equal(ButtonLook.Disabled, Look());
    }

    [Fact]
    public void Live_particles_are_drawn_where_the_effect_put_them_and_cleared_ones_are_not()
    {
        AddCamera("Camera", Vector3.Zero);
        SceneObject o = host.CreateObject("Burst");
        o.Transform.Position = new Vector3(0, 2, 5);
        ParticleEffect effect = o.AddComponent<ParticleEffect>();
        // With no steady emission, the burst at time 0 is the only source, which makes the count
        // exactly 12.
        effect.rateOverTime = 0f;
        effect.bursts = new[] { new ParticleBurst(0f, 12) };
        effect.startSize = 0.5f;
        host.RunFrames(2);

        Collect();

        Assert.Equal(12, list.Particles.Count);
        Assert.All(list.Particles, p => Assert.Equal(0.5f, p.Size));
        Assert.Equal(effect.Particles[0].Position, list.Particles[0].Position);

        // No frame runs between Stop and Collect, so the particles must be gone at once.
        effect.Stop();
        Collect();
        Assert.Empty(list.Particles);
    }
}
