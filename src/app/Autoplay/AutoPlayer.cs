using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.UI;

namespace PeepRush.App.Autoplay;

/// <summary>
/// A player for tests and demonstrations that plays as a person would, through the input only: it looks at
/// the screen's buttons, taps the main one shown (the play control, or a panel's button after a level) once it has
/// been there for <see cref="ButtonWait"/> seconds, and while no button is shown puts a finger down on the middle of
/// the screen and drags it to where <see cref="CrowdPilot"/> says the crowd should go. It never calls into the
/// game's objects.
/// </summary>
internal sealed class AutoPlayer : IInputBackend
{
    /// <summary>How long a button stays on screen before it is tapped, in game seconds: about a person's reaction.</summary>
    public const float ButtonWait = 1f;

    private static readonly Vector3 Upright = new(0f, -1f, 0f);

    // How far the finger moves in one frame, as steering input: a quick but human drag.
    private const float DragPerFrame = 0.08f;

    private readonly Host host;
    private readonly CrowdPilot pilot;
    private readonly PlayerSkill skill;
    // What the pilot wanted in the frames just past: the finger follows it a reaction's time late.
    private readonly float[] wanted = new float[256];
    private int wantedCount;
    private float input;
    private Button? shown;
    private double shownSince;
    private bool releaseNext;

    public AutoPlayer(Host host) : this(host, PlayerSkill.Perfect) { }

    public AutoPlayer(Host host, PlayerSkill skill)
    {
        this.host = host;
        this.skill = skill;
        pilot = new CrowdPilot(host, skill);
    }

    public void Read(InputState state)
    {
        state.Acceleration = Upright;
        state.ActiveDevice = InputDeviceKind.Touch;
        state.DeviceConnected = true;
        if (releaseNext)
        {
            // A tap: pressed one frame, released the next, where it was pressed.
            Lift(state);
            releaseNext = false;
            return;
        }

        double now = host.Time.TimeSinceStartExact;
        Button? button = ButtonOnScreen(out Vector2 centre);
        if (button is null)
        {
            shown = null;
            Steer(state);
            return;
        }
        // A button shows between plays only: what the last play was heading for is no longer on the track.
        pilot.Forget();
        if (state.IsMouseButtonDown(0))
        {
            // The steering finger comes off before anything is tapped.
            Lift(state);
            return;
        }
        if (!ReferenceEquals(button, shown))
        {
            shown = button;
            shownSince = now;
            return;
        }
        if (now - shownSince < ButtonWait) return;
        state.PointerPosition = centre;
        state.SetMouseButton(0, true);
        state.SetFinger(0, centre);
        releaseNext = true;
        // Should the tap miss, it is tried again after another wait.
        shownSince = now;
    }

    // The finger goes down on the middle, so that a drag of half the screen's width either way is full steering.
    private void Steer(InputState state)
    {
        float width = host.Render.ScreenWidth;
        var at = new Vector2(width * 0.5f, host.Render.ScreenHeight * 0.5f);
        if (!state.IsMouseButtonDown(0))
        {
            input = 0f;
            wantedCount = 0;
        }
        else
        {
            input += Math.Clamp(Reacted(pilot.Input(input)) - input, -DragPerFrame, DragPerFrame);
            at.X = width * 0.5f * (1f + input);
        }
        state.PointerPosition = at;
        state.SetMouseButton(0, true);
        state.SetFinger(0, at);
    }

    // The pilot's wish of a reaction's time ago (of the first frame held, while the finger is newer than that).
    private float Reacted(float now)
    {
        wanted[wantedCount % wanted.Length] = now;
        wantedCount++;
        float frame = host.Time.FrameDuration;
        int late = frame > 0f ? Math.Min((int)MathF.Round(skill.ReactionSeconds / frame), wanted.Length - 1) : 0;
        int at = Math.Max(wantedCount - 1 - late, 0);
        return wanted[at % wanted.Length];
    }

    private static void Lift(InputState state)
    {
        state.SetMouseButton(0, false);
        state.LiftFinger(0);
    }

    /// <summary>
    /// The main clickable button drawn now, and the middle of its graphic, where a tap lands on it: of the buttons a
    /// tap would reach, the largest (the play control over the whole start screen, a panel's wide button), so the
    /// player never wanders into the shop or the settings.
    /// </summary>
    private Button? ButtonOnScreen(out Vector2 centre)
    {
        Button? best = null;
        float bestArea = 0f;
        centre = default;
        ReadOnlySpan<Canvas> canvases = host.Render.CanvasesInDrawOrder();
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            ReadOnlySpan<Graphic> graphics = canvases[c].GetDrawList();
            for (int i = graphics.Length - 1; i >= 0; i--)
            {
                Graphic g = graphics[i];
                if (!g.raycastTarget) continue;
                Button? b = UIPointer.ButtonOf(g);
                if (b is null || !b.CanBeClicked) continue;
                Rect rect = g.RectTransform.WorldRect;
                float area = rect.Width * rect.Height;
                if (area <= bestArea) continue;
                // Only a button that a tap at that point would reach counts as shown.
                if (!ReferenceEquals(UIPointer.ButtonOf(host.Input.UI.Raycast(rect.Center)), b)) continue;
                best = b;
                bestArea = area;
                centre = rect.Center;
            }
        }
        return best;
    }
}
