using System.Collections;
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Services;
using Tallowind.Platform.Navigation;

/// <summary>
/// A heavy object that drops onto the track once triggered: its danger area shows for a warning time, then
/// the object slides from its start to where it was placed, and every peep still in the area at the landing
/// is crushed. The object stays where it landed and blocks the way from then on: the survivors run round it.
/// </summary>
public sealed class FallingObject : SceneComponent
{
    /// <summary>The object that falls; hidden until the fall, and placed in the scene where it lands.</summary>
    public Transform? fallingObject;
    public FallingObjectHitBox? hint;
    public Transform? preFallPosition;
    /// <summary>The landed object's footprint; off until the landing, so the crowd does not steer round a weight still in the air.</summary>
    public NavObstacle? landedObstacle;
    public float delayBeforeFall = 1f;
    public float timeToFall = 1f;

    [NotCopied] private Vector3 startFallPos, endFallPos;
    [NotCopied] private bool triggered;

    /// <summary>Raised when any falling object lands, before it crushes the peeps under it.</summary>
    public static event Action<FallingObject>? OnAnyLanding
    {
        add => HostEvents.Running<FallingObject, FallingObject>("FallingObject.OnAnyLanding").Add(value);
        remove => HostEvents.Running<FallingObject, FallingObject>("FallingObject.OnAnyLanding").Remove(value);
    }

    public bool Triggered => triggered;

    /// <summary>Starts the fall; later calls do nothing.</summary>
    public void TriggerFall()
    {
        if (triggered) return;
        triggered = true;
        StartRoutine(Fall());
    }

    protected override void OnBeforeFirstFrame()
    {
        if (landedObstacle is not null) landedObstacle.Enabled = false;
        if (fallingObject is null) return;
        fallingObject.SceneObject.SetActive(false);
        endFallPos = fallingObject.Position;
        startFallPos = preFallPosition is not null ? preFallPosition.Position : endFallPos;
    }

    private IEnumerator Fall()
    {
        hint?.SetActive(true);
        yield return Wait.Seconds(delayBeforeFall);
        if (fallingObject is not null)
        {
            fallingObject.SceneObject.SetActive(true);
            float t = 0f;
            float speed = 1f / timeToFall;
            do
            {
                t += Time.FrameDuration * speed;
                fallingObject.Position = Vector3.Lerp(startFallPos, endFallPos, Math.Clamp(t, 0f, 1f));
                yield return null;
            }
            while (t < 1f);
        }
        HostEvents.Of<FallingObject, FallingObject>(Host).Raise(this);
        if (hint is not null)
        {
            hint.DestroyAllPeep();
            hint.SetActive(false);
        }
        if (landedObstacle is not null) landedObstacle.Enabled = true;
        Destroy();
    }

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(delayBeforeFall, nameof(delayBeforeFall));
        check.NonNegative(timeToFall, nameof(timeToFall));
    }
}
