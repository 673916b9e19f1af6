using System.Numerics;

namespace Tallowind.Platform.Cameras;

/// <summary>
/// A perspective camera at its object's transform, looking along the object's forward axis (+z) with
/// its up axis (+y) up the screen and +x to the right. It draws to the whole screen, whose size the
/// window reports to <see cref="Rendering.RenderWorld.SetScreenSize"/>.
/// Screen points are in pixels and viewport points in 0..1, both with the origin at the bottom left
/// and y up; the z of a converted point is its depth, the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : SceneComponent
{
    /// <summary>The vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1000f;
    public Color clearColor = new(0.19f, 0.3f, 0.47f);

    [NotCopied] internal int registrySlot = -1;

    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!IsFieldOfView(value)) throw Invalid(nameof(fieldOfView), FieldOfViewRule, SettingRules.Show(value));
            fieldOfView = value;
        }
    }

    /// <summary>The distance of the near plane, where rays through screen points start; more than 0 and less than the far plane.</summary>
    public float NearClip
    {
        get => nearClip;
        set
        {
            if (!IsNearClip(value, farClip)) throw Invalid(nameof(nearClip), NearClipRule(farClip), SettingRules.Show(value));
            nearClip = value;
        }
    }

    public float FarClip
    {
        get => farClip;
        set
        {
            if (!IsFarClip(value, nearClip)) throw Invalid(nameof(farClip), FarClipRule(nearClip), SettingRules.Show(value));
            farClip = value;
        }
    }

    private const string FieldOfViewRule = "an angle between 0 and 180 degrees";
    private static bool IsFieldOfView(float v) => v > 0f && v < 180f;
    private static bool IsNearClip(float v, float far) => v > 0f && v < far;
    private static string NearClipRule(float far) => $"a distance above 0 and below the far plane ({SettingRules.Show(far)})";
    private static bool IsFarClip(float v, float near) => v > near && float.IsFinite(v);
    private static string FarClipRule(float near) => $"a finite distance beyond the near plane ({SettingRules.Show(near)})";

    protected internal override void Validate(SettingsCheck check)
    {
        if (!IsFieldOfView(fieldOfView)) check.Fail(nameof(fieldOfView), FieldOfViewRule, SettingRules.Show(fieldOfView));
        if (!IsFarClip(farClip, 0f)) check.Fail(nameof(farClip), FarClipRule(0f), SettingRules.Show(farClip));
        if (!IsNearClip(nearClip, farClip)) check.Fail(nameof(nearClip), NearClipRule(farClip), SettingRules.Show(nearClip));
    }
    public Color ClearColor { get => clearColor; set => clearColor = value; }

    public int PixelWidth => Host.Render.ScreenWidth;
    public int PixelHeight => Host.Render.ScreenHeight;
    public float Aspect => (float)PixelWidth / PixelHeight;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float focal = Focal;
        // A point on the camera plane has no projection; keep it finite and far off screen.
        float depth = MathF.Abs(local.Z) < 1e-6f ? MathF.CopySign(1e-6f, local.Z == 0 ? 1f : local.Z) : local.Z;
        float ndcX = local.X * focal / (Aspect * depth);
        float ndcY = local.Y * focal / depth;
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at the viewport point's x and y, <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Transform.Position + Vector3.Transform(ViewportDirection(viewport.X, viewport.Y) * viewport.Z, Transform.Rotation);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a screen point, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        Vector3 local = ViewportDirection(viewport.X, viewport.Y);
        Quaternion rotation = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(local * nearClip, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    private float Focal => 1f / MathF.Tan(fieldOfView * (MathF.PI / 180f) * 0.5f);

    // The camera-space point at depth 1 seen at the viewport point.
    private Vector3 ViewportDirection(float vx, float vy)
    {
        float focal = Focal;
        return new Vector3((vx * 2f - 1f) * Aspect / focal, (vy * 2f - 1f) / focal, 1f);
    }

    protected override void OnEnable() => Host.Render.Cameras.Add(this);

    protected override void OnDisable() => Host.Render.Cameras.Remove(this);
}
