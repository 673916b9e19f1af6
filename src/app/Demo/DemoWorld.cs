using System.Numerics;
using Tallowind.Platform;

namespace PeepRush.App.Demo;

/// <summary>
/// Runs the demo: the crowd runs up the track in a sunflower spiral, bobbing, and holds before the
/// gate so a screenshot of any later frame shows the whole scene; the camera follows behind and above.
/// </summary>
internal sealed class DemoWorld : SceneComponent
{
    public const float Speed = 4f;
    private const float GoldenAngle = 2.39996323f, Spacing = 0.165f, StartZ = 3f;

    private Transform crowd = null!, camera = null!, counter = null!;
    private Transform[] peeps = Array.Empty<Transform>();
    private Vector2[] offsets = Array.Empty<Vector2>();
    private float[] phases = Array.Empty<float>();
    private float travelled, time;
    private DemoHud.Parts hud;
    private int shownPercent = -1;

    /// <summary>Part of the track covered, 0..1.</summary>
    public float Progress => Math.Clamp((StartZ + travelled) / (DemoScene.TileCount * DemoScene.TileLength), 0f, 1f);

    internal void Bind(Transform crowdRoot, Transform cameraTransform, Transform counterTransform, DemoHud.Parts hudParts)
    {
        hud = hudParts;
        crowd = crowdRoot;
        camera = cameraTransform;
        counter = counterTransform;
        var found = new List<Transform>();
        for (int i = 0; i < crowd.ChildCount; i++)
            if (crowd.GetChild(i) != counter) found.Add(crowd.GetChild(i));
        peeps = found.ToArray();
        Arrange();
        Place();
    }

    /// <summary>Spreads the peeps evenly on a sunflower spiral, however many there are.</summary>
    private void Arrange()
    {
        offsets = new Vector2[peeps.Length];
        phases = new float[peeps.Length];
        for (int i = 0; i < peeps.Length; i++)
        {
            float r = Spacing * MathF.Sqrt(i + 0.5f), a = i * GoldenAngle;
            offsets[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
            phases[i] = SharedRandom.Value * MathF.Tau;
        }
    }

    /// <summary>The pause button: stops the game's clock, or starts it again.</summary>
    [Bindable]
    public void TogglePause() => Time.TimeScale = Time.TimeScale == 0f ? 1f : 0f;

    protected override void OnFrame()
    {
        time += Time.FrameDuration;
        travelled = MathF.Min(travelled + Speed * Time.FrameDuration, DemoScene.GateDistance - StartZ - 7f);
        Place();
    }

    private void ShowProgress()
    {
        float progress = Progress;
        hud.ProgressFill.FillAmount = progress;
        int percent = (int)MathF.Round(progress * 100);
        if (percent == shownPercent) return;
        shownPercent = percent;
        hud.ProgressText.text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    private void Place()
    {
        var centre = new Vector3(0, 0, StartZ + travelled);
        crowd.LocalPosition = centre;
        for (int i = 0; i < peeps.Length; i++)
        {
            float bob = 0.06f * MathF.Abs(MathF.Sin(time * 9f + phases[i]));
            peeps[i].LocalPosition = new Vector3(offsets[i].X, 0.4f + bob, offsets[i].Y);
        }
        counter.LocalPosition = new Vector3(0, 1.9f, 0);
        ShowProgress();

        // A portrait window sees less sideways: pull the camera back so the track keeps its width.
        float aspect = (float)Host.Render.ScreenWidth / Host.Render.ScreenHeight;
        float back = Math.Clamp(1f / aspect, 1f, 1.9f);
        camera.Position = centre + new Vector3(0, 7.5f, -9.5f) * back;
        camera.Rotation = Transform.LookRotation(centre + new Vector3(0, 0, 6f) - camera.Position, Vector3.UnitY);
    }
}
