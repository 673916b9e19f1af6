/*
 * Checks the scene state that rendering reads: renderer materials, the registry of live renderers
 * and the light chosen for each scene. Each test builds its objects in a TestWorld and reads the
 * result from the host's Render or from the components themselves. No drawing is checked.
 */
using System.Numerics;
using Tallowind.Platform.Rendering;

namespace Tallowind.Platform.Tests.Rendering;

public sealed class RenderModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test and disposes it afterwards, so no objects
    /// carry over between tests.
    /// </summary>
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void Copies_of_a_renderer_have_their_own_material_colour()
    {
        SceneObject template = t.Host.CreateTemplate("gate");
        var r = template.AddComponent<MeshRenderer>();
        r.Color = Color.Red;

        MeshRenderer a = t.Host.Instantiate(template).GetComponent<MeshRenderer>()!;
        MeshRenderer b = t.Host.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Changes colour and opacity on one copy only. The other copy and the template must keep
        // their opaque red, which a shared material would not allow.
        a.Color = Color.Blue.WithAlpha(0.5f);

        Assert.Equal(Color.Red, b.Color);
        Assert.Equal(Color.Red, r.Color);
        Assert.True(a.Material.IsTranslucent);
        Assert.False(b.Material.IsTranslucent);
    }

    [Fact]
    public void The_registry_holds_exactly_the_enabled_renderers_of_active_objects_and_no_templates()
    {
        var objects = new SceneObject[4];
        var renderers = new MeshRenderer[4];
        for (int i = 0; i < 4; i++)
        {
            objects[i] = t.Host.CreateObject("r" + i);
            renderers[i] = objects[i].AddComponent<MeshRenderer>();
        }
        t.Host.CreateTemplate("template").AddComponent<MeshRenderer>();
        // Four objects and one template were given renderers, and the template's is not counted.
        Assert.Equal(4, t.Host.Render.MeshRenderers.Count);

        renderers[1].Enabled = false;
        objects[0].SetActive(false);
        objects[3].Destroy();
        // A destroyed object leaves only when its frame ends, so the registry is read after one.
        t.Frame();

        ReadOnlySpan<MeshRenderer> live = t.Host.Render.MeshRenderers.Items;
        Assert.Equal(1, live.Length);
        // Disabling removed 1, deactivating 0 and destroying 3, which leaves 2.
        Assert.Same(renderers[2], live[0]);

        renderers[1].Enabled = true;
        objects[0].SetActive(true);
        // Renderers 0 and 1 are back at once, without a frame between; the destroyed one stays
        // out.
        Assert.Equal(3, t.Host.Render.MeshRenderers.Count);
    }

    [Fact]
    public void Each_scene_gets_its_own_first_light_and_a_scene_without_one_the_default()
    {
        SceneObject sun = t.Host.CreateObject("sun");
        sun.Transform.Rotation = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var light = sun.AddComponent<SceneLight>();
        light.Intensity = 0.8f;
        // Added after the first light in the same scene, so its intensity of 3 must not show up in
        // the result.
        t.Host.CreateObject("second sun").AddComponent<SceneLight>().Intensity = 3f;

        LightSettings here = t.Host.Render.LightFor(t.Host.ActiveScene);
        Assert.Equal(0.8f, here.Intensity);
        // The light shines along its object's forward axis, which LookRotation turned to +x. Five
        // decimals allow for rounding in the rotation.
        Assert.Equal(1f, here.Direction.X, 5);
        Assert.Equal(LightSettings.Default, t.Host.Render.LightFor(t.Host.PersistentScene));
    }
}
