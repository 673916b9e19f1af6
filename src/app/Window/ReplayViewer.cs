using System.Numerics;
using System.Text.Unicode;
using Raylib_cs;
using PeepRush.App.Drawing;
using Tallowind.Platform.Replays;

namespace PeepRush.App.Window;

/// <summary>
/// The viewer's controls over a replay in the window, apart from the game's own: Space pauses and resumes,
/// Right (or N) steps one frame while paused, 1, 2 and 4 set the speed. A line at the bottom says where the
/// replay is. The game never hears these keys: its input comes from the replay.
/// </summary>
internal sealed class ReplayViewer
{
    private static readonly Color Shade = new(0, 0, 0, 160);
    private static readonly Color Ink = new(255, 236, 160, 255);

    private readonly ReplayInput input;
    private readonly int frames;
    private int stepsAsked;
    private bool overlayKey, screenshotKey, muteKey;

    public ReplayViewer(ReplayInput input, Replay replay)
    {
        this.input = input;
        frames = replay.Frames;
    }

    public bool Paused { get; private set; }
    /// <summary>Game steps per step of the frame step's real time: 1, 2 or 4.</summary>
    public int Speed { get; private set; } = 1;
    /// <summary>True once every frame of the replay has run.</summary>
    public bool Finished => input.Frame >= frames;

    /// <summary>
    /// Reads the keys pressed since the last frame from raylib's queue of presses, so a key pressed and released
    /// within one frame counts too; nothing else reads the keyboard while a replay plays.
    /// </summary>
    public void ReadKeys()
    {
        overlayKey = screenshotKey = muteKey = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Space:
                    Paused = !Paused;
                    stepsAsked = 0;
                    break;
                case KeyboardKey.Right or KeyboardKey.N: if (Paused) stepsAsked++; break;
                case KeyboardKey.One: Speed = 1; break;
                case KeyboardKey.Two: Speed = 2; break;
                case KeyboardKey.Four: Speed = 4; break;
                case KeyboardKey.F3: overlayKey = true; break;
                case KeyboardKey.F12: screenshotKey = true; break;
                case KeyboardKey.M: muteKey = true; break;
            }
        }
    }

    /// <summary>The window's own keys pressed since the last frame: the overlay (F3), a screenshot (F12), the sound (M).</summary>
    public (bool Overlay, bool Screenshot, bool Mute) WindowKeys => (overlayKey, screenshotKey, muteKey);

    /// <summary>True once for each step asked for while paused; one a drawn frame.</summary>
    public bool TakeStep()
    {
        if (stepsAsked == 0) return false;
        stepsAsked--;
        return true;
    }

    /// <summary>The status line, written into a buffer of its own: a frame of the viewer allocates nothing.</summary>
    public unsafe void Draw(Fonts fonts, int frame, int width)
    {
        Span<byte> text = stackalloc byte[128];
        ReadOnlySpan<char> state = Paused ? "paused: Space plays, Right steps" : "Space pauses, 1 2 4 speed";
        Utf8.TryWrite(text, $"replay frame {frame}/{frames}  x{Speed}  {state}", out int length);
        text[Math.Min(length, text.Length - 1)] = 0;
        const float size = 18, pad = 8;
        float y = Raylib.GetScreenHeight() - size - 2 * pad;
        Raylib.DrawRectangle(0, (int)y, width, (int)(size + 2 * pad), Shade);
        fixed (byte* p = text) Raylib.DrawTextEx(fonts.Ui, (sbyte*)p, new Vector2(pad, y + pad), size, fonts.Spacing(size), Ink);
    }
}
