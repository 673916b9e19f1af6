using System.Globalization;
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace PeepRush.App.Input;

/// <summary>
/// Presses given on the command line (<c>--press FRAME:key:P</c>, <c>--press FRAME:tap:X,Y</c>) laid over another
/// input backend: a key is down for its frame and up the next; a tap presses the primary pointer at X,Y (fractions
/// of the screen from its top left) on its frame and releases it there on the next. So a screenshot sequence can
/// open a panel, buy a skin or pause at a frame of its choosing.
/// </summary>
internal sealed class ScriptedPresses : IInputBackend
{
    public readonly record struct Press(int Frame, Key Key, Vector2? Tap);

    private readonly IInputBackend? inner;
    private readonly Host host;
    private readonly Press[] presses;
    private int frame;

    public ScriptedPresses(IInputBackend? inner, Host host, IReadOnlyList<Press> presses)
    {
        this.inner = inner;
        this.host = host;
        this.presses = presses.ToArray();
    }

    public void Read(InputState state)
    {
        frame++;
        inner?.Read(state);
        foreach (Press p in presses)
        {
            if (p.Frame != frame && p.Frame != frame - 1) continue;
            bool down = p.Frame == frame;
            if (p.Tap is Vector2 at)
            {
                state.PointerPosition = new Vector2(at.X * host.Render.ScreenWidth, (1f - at.Y) * host.Render.ScreenHeight);
                state.SetMouseButton(0, down);
            }
            else state.SetKey(p.Key, down);
        }
    }

    /// <summary>Reads <c>FRAME:key:NAME</c> or <c>FRAME:tap:X,Y</c>; null with the reason when it is neither.</summary>
    public static Press? Parse(string text, out string? error)
    {
        error = null;
        string[] parts = text.Split(':');
        if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int at) && at >= 1)
        {
            if (parts[1] == "key" && Enum.TryParse(parts[2], ignoreCase: false, out Key key) && key != Key.None) return new Press(at, key, null);
            string[] xy = parts[2].Split(',');
            if (parts[1] == "tap" && xy.Length == 2
                && float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) && x is >= 0 and <= 1
                && float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && y is >= 0 and <= 1)
                return new Press(at, Key.None, new Vector2(x, y));
        }
        error = $"--press takes FRAME:key:NAME (a key name such as P or Escape) or FRAME:tap:X,Y (X and Y from 0 to 1, from the top left), FRAME 1 or more; got '{text}'.";
        return null;
    }
}
