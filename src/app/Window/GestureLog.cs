using System.Globalization;
using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Input;

namespace PeepRush.App.Window;

/// <summary>
/// The last gesture events of the loaded scene's touch gestures, for the F3 overlay. It listens to the first
/// <see cref="MobileControlEvents"/> of each scene the host loads. Events are kept as plain records and put
/// into words only while the overlay shows; a finger held over many frames is one entry that counts them.
/// </summary>
internal sealed class GestureLog : IDisposable
{
    public const int Capacity = 6;

    private enum Kind { Down, Held, Up, Tap, Swipe }

    private readonly record struct Entry(Kind Kind, int Finger, Vector2 Position, Vector2 Velocity, int Frames);

    private readonly Host host;
    private readonly Entry[] entries = new Entry[Capacity];
    private readonly Action<Scene, SceneLoadMode> onSceneLoaded;
    private readonly Action<Touch> onDown, onHeld, onUp, onTap;
    private readonly Action<TouchSwipe> onSwipe;
    private MobileControlEvents? source;
    private int first, count;

    public GestureLog(Host host)
    {
        this.host = host;
        onSceneLoaded = (_, _) => Watch(host.FindFirst<MobileControlEvents>());
        onDown = t => Add(Kind.Down, t, Vector2.Zero);
        onHeld = t => Add(Kind.Held, t, Vector2.Zero);
        onUp = t => Add(Kind.Up, t, Vector2.Zero);
        onTap = t => Add(Kind.Tap, t, Vector2.Zero);
        onSwipe = s => Add(Kind.Swipe, s.Touch, s.Velocity);
        host.SceneLoaded += onSceneLoaded;
        Watch(host.FindFirst<MobileControlEvents>());
    }

    /// <summary>The entries kept, oldest first.</summary>
    public int Count => count;

    /// <summary>Entry <paramref name="i"/>, oldest first, in words.</summary>
    public string Describe(int i)
    {
        Entry e = entries[(first + i) % Capacity];
        string at = $"#{e.Finger} at {Number(e.Position.X)},{Number(e.Position.Y)}";
        return e.Kind switch
        {
            Kind.Down => "down " + at,
            Kind.Held => $"held {at} ({e.Frames} frames)",
            Kind.Up => "up " + at,
            Kind.Tap => "tap " + at,
            _ => $"swipe #{e.Finger} {Number(e.Velocity.X)},{Number(e.Velocity.Y)} px/s",
        };
    }

    public void Dispose()
    {
        host.SceneLoaded -= onSceneLoaded;
        Watch(null);
    }

    private void Watch(MobileControlEvents? gestures)
    {
        if (ReferenceEquals(gestures, source)) return;
        if (source is not null)
        {
            source.onTouchDown.RemoveListener(onDown);
            source.onTouch.RemoveListener(onHeld);
            source.onTouchUp.RemoveListener(onUp);
            source.onTap.RemoveListener(onTap);
            source.onSwipe.RemoveListener(onSwipe);
        }
        source = gestures;
        if (gestures is null) return;
        gestures.onTouchDown.AddListener(onDown);
        gestures.onTouch.AddListener(onHeld);
        gestures.onTouchUp.AddListener(onUp);
        gestures.onTap.AddListener(onTap);
        gestures.onSwipe.AddListener(onSwipe);
    }

    private void Add(Kind kind, Touch touch, Vector2 velocity)
    {
        // A finger held on is the entry of its holding, however the other fingers' events fall between.
        for (int k = count - 1; kind == Kind.Held && k >= 0; k--)
        {
            ref Entry e = ref entries[(first + k) % Capacity];
            if (e.Finger != touch.FingerId) continue;
            if (e.Kind != Kind.Held) break;
            e = e with { Position = touch.Position, Frames = e.Frames + 1 };
            return;
        }
        var entry = new Entry(kind, touch.FingerId, touch.Position, velocity, 1);
        if (count < Capacity) entries[(first + count++) % Capacity] = entry;
        else
        {
            entries[first] = entry;
            first = (first + 1) % Capacity;
        }
    }

    private static string Number(float v) => v.ToString("0", CultureInfo.InvariantCulture);
}
