using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace Tallowind.Framework;

/// <summary>A finished touch judged a swipe, with its average velocity over the whole touch in pixels per second.</summary>
public readonly record struct TouchSwipe(Touch Touch, Vector2 Velocity);

/// <summary>
/// Turns the host's per-finger touches into gesture events: a finger went down, is held (moving or still),
/// went up, tapped, or swiped fast enough. A touch raises at most one of tap and swipe, and only when it
/// ends; a canceled touch raises neither, nor a touch-up. Each frame is judged from the host's touches alone.
/// </summary>
public class MobileControlEvents : SceneComponent
{
    /// <summary>The slowest average speed, in pixels per second, at which a finished touch that is not a tap counts as a swipe.</summary>
    public float swipeMinVelocity = 100f;
    public SceneEvent<Touch> onTouchDown = new();
    public SceneEvent<Touch> onTouchUp = new();
    public SceneEvent<Touch> onTouch = new();
    public SceneEvent<Touch> onTap = new();
    public SceneEvent<TouchSwipe> onSwipe = new();

    /// <summary>
    /// The touch's average velocity in pixels per second, from where it began to where it is now. A touch that
    /// lasted no measurable time has no speed to speak of: it counts as still, never as infinitely fast.
    /// </summary>
    public static Vector2 GetTouchVelocity(Touch touch)
    {
        float seconds = (float)(touch.Time - touch.StartTime);
        return seconds > 0f ? (touch.Position - touch.StartPosition) / seconds : Vector2.Zero;
    }

    /// <summary>Removes every listener of the five events, those bound in scene data included.</summary>
    public void Clear()
    {
        onTouchDown = new();
        onTouchUp = new();
        onTouch = new();
        onTap = new();
        onSwipe = new();
    }

    protected override void OnCreate() => Host.Input.TouchTrackingEnabled = true;

    protected override void OnDestroyed() => Host.Input.TouchTrackingEnabled = false;

    protected override void OnFrame()
    {
        ReadOnlySpan<Touch> touches = Host.Input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            Touch touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    OnTouchDown(touch);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    OnTouch(touch);
                    break;
                case TouchPhase.Ended:
                    OnTouchEnded(touch);
                    break;
            }
        }
    }

    private void OnTouchEnded(Touch touch)
    {
        OnTouchUp(touch);
        if (touch.IsTap)
        {
            OnTap(touch);
            return;
        }
        Vector2 velocity = GetTouchVelocity(touch);
        if (velocity.LengthSquared() >= swipeMinVelocity * swipeMinVelocity) OnSwipe(touch, velocity);
    }

    protected virtual void OnTouchDown(Touch touch) => onTouchDown.Invoke(touch);

    protected virtual void OnTouchUp(Touch touch) => onTouchUp.Invoke(touch);

    protected virtual void OnTouch(Touch touch) => onTouch.Invoke(touch);

    protected virtual void OnTap(Touch touch) => onTap.Invoke(touch);

    protected virtual void OnSwipe(Touch touch, Vector2 velocity) => onSwipe.Invoke(new TouchSwipe(touch, velocity));

    protected override void Validate(SettingsCheck check)
    {
        check.NonNegative(swipeMinVelocity, nameof(swipeMinVelocity));
    }
}
