using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Tweening;

namespace Tallowind.Framework;

/// <summary>
/// Moves <see cref="toAnimate"/> along a curve through marker points, at <see cref="speed"/> world units a second.
/// The points are the active descendants of <see cref="parentTransform"/> (or <see cref="transforms"/> after its
/// first entry), fixed on creation: reversed, jittered and the speed varied then, once for this component.
/// </summary>
public class UI_MoveAlongPath : UIAnimation
{
    // Points closer than this to the animated object stay put when jittered: the path keeps starting where the object is.
    private const float SamePointSquared = 9.9999994e-11f;

    public Transform? toAnimate;
    public bool getTransformsFromParent = true;
    public Transform? parentTransform;
    public Transform[] transforms = [];
    public bool deactivateTransforms = true;
    public bool reversePath;
    public bool orientToPath;
    public bool randomizePath;
    public Vector3 randomizeMin;
    public Vector3 randomizeMax;
    public float startDelay;
    public float speed = 6f;
    public float speedRandomness;
    public Ease loopType = Ease.PingPong;
    public Ease easeType = Ease.Linear;

    [NotCopied] private Vector3[] path = [];

    /// <summary>The world points the object moves through, fixed on creation.</summary>
    public ReadOnlySpan<Vector3> Path => path;

    private Transform ToAnimate => toAnimate ?? throw new InvalidOperationException($"'{DisplayName}' has no object to move.");

    protected override void OnCreate()
    {
        speed += SharedRandom.Range(-speedRandomness, speedRandomness);
        if (getTransformsFromParent) transforms = ParentAndActiveDescendants();
        if (transforms.Length < 2)
            throw new InvalidOperationException($"'{DisplayName}' needs at least two transforms for its path (the first is not a point), got {transforms.Length}.");
        path = PointsOf(transforms, reversePath);
        if (randomizePath) Jitter();
        if (deactivateTransforms && parentTransform is not null) parentTransform.SceneObject.SetActive(false);
        ResetState();
    }

    public override UIAnimation? PlayAnimation()
    {
        if (!Enabled) return null;
        // A single point is a curve that stays there; the facility wants two points, so it gets the one twice.
        ReadOnlySpan<Vector3> points = path.Length == 1 ? [path[0], path[0]] : path;
        SplineTween tween = Host.Tweens.MoveSpline(ToAnimate, points, 1f).SetOrientToPath2D(orientToPath);
        tween.SetSpeed(speed).SetEase(easeType).SetLoopType(loopType).SetDelay(startDelay);
        AddTween(tween);
        return this;
    }

    public override void ResetState() => ToAnimate.Position = path[0];

    private Transform[] ParentAndActiveDescendants()
    {
        Transform parent = parentTransform ?? throw new InvalidOperationException($"'{DisplayName}' takes its path from a parent, but has none.");
        var found = new List<Transform> { parent };
        AddActiveDescendants(parent, found);
        return found.ToArray();
    }

    private static void AddActiveDescendants(Transform t, List<Transform> found)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            found.Add(child);
            AddActiveDescendants(child, found);
        }
    }

    private static Vector3[] PointsOf(Transform[] from, bool reversed)
    {
        int n = from.Length - 1;
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = from[reversed ? n - i : i + 1].Position;
        return points;
    }

    private void Jitter()
    {
        Vector3 start = ToAnimate.Position;
        for (int i = 0; i < path.Length; i++)
        {
            if (Vector3.DistanceSquared(path[i], start) < SamePointSquared) continue;
            float x = SharedRandom.Range(randomizeMin.X, randomizeMax.X);
            float y = SharedRandom.Range(randomizeMin.Y, randomizeMax.Y);
            float z = SharedRandom.Range(randomizeMin.Z, randomizeMax.Z);
            path[i] += new Vector3(x, y, z);
        }
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(startDelay, nameof(startDelay));
        check.Positive(speed, nameof(speed));
        // The speed of each run is drawn from speed ± speedRandomness, which must stay above 0.
        check.NonNegative(speedRandomness, nameof(speedRandomness));
        if (speedRandomness >= speed) check.Fail(nameof(speedRandomness), $"less than {nameof(speed)} ({SettingRules.Show(speed)})", SettingRules.Show(speedRandomness));
        check.NoEmptyEntry(transforms, nameof(transforms));
    }
}
