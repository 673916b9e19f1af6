using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Particles;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Drawing;

/// <summary>
/// Gathers what the loaded scenes show into a draw list, once per frame, from the host's render
/// model: the camera, the active scene's light, the visible mesh renderers and texts, the live
/// particles, and the canvases' UI. It touches no graphics library, so tests run it headless.
/// </summary>
internal static class SceneCollector
{
    /// <summary>
    /// The camera the frame is drawn through: the first enabled camera of the active scene, else the
    /// first enabled camera of any loaded scene, else none.
    /// </summary>
    public static Camera? ViewCamera(Host host)
    {
        ReadOnlySpan<Camera> cameras = host.Render.Cameras.Items;
        for (int i = 0; i < cameras.Length; i++)
            if (cameras[i].SceneObject.Scene == host.ActiveScene) return cameras[i];
        return host.Render.FirstCamera;
    }

    /// <summary>Gathers the frame for a screen of <paramref name="width"/> × <paramref name="height"/> pixels; the figures are batched on the host's threads.</summary>
    public static void Collect(Host host, DrawList list, int width, int height)
    {
        list.Clear();
        RenderWorld render = host.Render;
        Camera? camera = ViewCamera(host);
        if (camera is not null)
        {
            Transform t = camera.Transform;
            list.HasCamera = true;
            list.View = new ViewSettings
            {
                Position = t.Position,
                Forward = t.Forward,
                Up = t.Up,
                FieldOfView = camera.fieldOfView,
                Near = camera.nearClip,
                Far = camera.farClip,
            };
            list.Look = LookSettings.For(camera.clearColor, camera.farClip, render.LightFor(host.ActiveScene));
        }
        else
        {
            list.View = DrawList.NoCamera;
            list.Look = LookSettings.For(DrawList.NoCameraClear, DrawList.NoCamera.Far, render.LightFor(host.ActiveScene));
        }

        // A renderer that is part of a peep's figure is drawn with its figure, once a frame.
        int frame = ++list.CollectedFrames;
        ReadOnlySpan<MeshRenderer> renderers = render.MeshRenderers.Items;
        for (int i = 0; i < renderers.Length; i++)
        {
            MeshRenderer r = renderers[i];
            Figure? figure = list.Finder.FigureOf(i, r, out int part);
            if (figure is null)
            {
                AddRenderer(list, r);
                continue;
            }
            if (figure.SeenFrame != frame)
            {
                figure.SeenFrame = frame;
                figure.Seen = 0;
                list.Figures.Add(figure);
            }
            figure.Seen |= 1 << part;
        }
        list.FigureBatch.Build(list.Figures, ViewMath.For(list.View, width, height), host, list.PartByPart);
        for (int i = 0; i < list.PartByPart.Count; i++)
        {
            Figure f = list.PartByPart[i];
            for (int p = 0; p < 4; p++)
                if ((f.Seen & (1 << p)) != 0) AddRenderer(list, f.Part(p));
        }

        ReadOnlySpan<TextMesh3D> texts = render.Texts.Items;
        for (int i = 0; i < texts.Length; i++)
        {
            TextMesh3D t = texts[i];
            if (!t.visible || t.text.Length == 0 || t.size <= 0f || t.color.A <= 0f) continue;
            Matrix4x4 world = t.Transform.LocalToWorldMatrix;
            bool facesCamera = t.facing == TextFacing.Camera;
            if (facesCamera) world = FacingCamera(world, list.View);
            list.Texts.Add(new TextItem
            {
                Text = DrawnText.Capped(t.text),
                World = world,
                Height = t.size,
                Color = t.color,
                // Text turned to the camera floats over busy scenery: a dark rim keeps it readable.
                Outline = facesCamera ? new Color(t.color.R * 0.15f, t.color.G * 0.15f, t.color.B * 0.25f + 0.1f, 0.85f * t.color.A) : Color.Clear,
                Align = t.alignment,
            });
        }

        ReadOnlySpan<ParticleEffect> effects = render.ParticleEffects.Items;
        for (int i = 0; i < effects.Length; i++)
        {
            ReadOnlySpan<Particle> particles = effects[i].Particles;
            for (int k = 0; k < particles.Length; k++)
            {
                Particle p = particles[k];
                if (p.Size > 0f && p.Color.A > 0f) list.Particles.Add(new ParticleItem { Position = p.Position, Size = p.Size, Color = p.Color });
            }
        }

        UiCollector.Collect(host, list, height);
    }

    private static void AddRenderer(DrawList list, MeshRenderer r)
    {
        if (!r.visible) return;
        Color c = r.Material.color;
        if (c.A <= 0f) return;
        list.AddMesh(r.mesh, r.Transform.LocalToWorldMatrix, c, r.blobShadow);
    }

    /// <summary>The text's position and scale, turned so that its face looks back along the camera's view.</summary>
    private static Matrix4x4 FacingCamera(in Matrix4x4 world, in ViewSettings view)
    {
        var scale = new Vector3(ShapeSize.Axis(world, 0), ShapeSize.Axis(world, 1), ShapeSize.Axis(world, 2));
        Quaternion q = Transform.LookRotation(view.Forward, view.Up);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(world.Translation);
    }
}
