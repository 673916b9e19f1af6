using Tallowind.Platform.Input;

namespace PeepRush.App.Input;

/// <summary>
/// Every press and release of a set of buttons (the mouse's, or the keyboard's keys), in the order they arrived
/// between two frames, handed to the host at most one change per button per frame. A click or a key tap whose
/// press and release both arrive within one frame (a touchpad's tap-to-click, most touch screens, a quick key) is
/// seen as a press in one frame and its release in the next, so it counts like a press held across a frame.
/// </summary>
internal sealed class PressQueue
{
    /// <summary>Far more changes than a person makes in a frame; beyond it the oldest are applied at once.</summary>
    public const int Capacity = 64;

    private readonly (int Button, bool Down)[] pending = new (int, bool)[Capacity];
    private readonly bool[] changedThisFrame;
    private int count;

    /// <summary>A queue of buttons numbered 0 to <paramref name="buttons"/> − 1; the mouse's by default.</summary>
    public PressQueue(int buttons = InputState.MouseButtonCount)
    {
        changedThisFrame = new bool[buttons];
    }

    public int Count => count;

    /// <summary>Adds a press (<paramref name="down"/> true) or a release of <paramref name="button"/>; buttons outside the set are ignored.</summary>
    public void Record(int button, bool down)
    {
        if ((uint)button >= (uint)changedThisFrame.Length) return;
        if (count == Capacity)
        {
            // A flood: drop the oldest change rather than the newest, so the buttons end as they are now.
            Array.Copy(pending, 1, pending, 0, count - 1);
            count--;
        }
        pending[count++] = (button, down);
    }

    /// <summary>Applies the waiting changes to the mouse buttons of <paramref name="state"/> (see <see cref="ApplyTo{T}"/>).</summary>
    public void ApplyTo(InputState state) => ApplyTo(state, new MouseButtons());

    /// <summary>Applies the waiting changes to the keys of <paramref name="state"/>, button i being <paramref name="keys"/>[i].</summary>
    public void ApplyTo(InputState state, Key[] keys) => ApplyTo(state, new Keys(keys));

    /// <summary>
    /// Applies, for each button, the first waiting change that differs from the state the host holds; a change
    /// that matches it (a second release) is dropped. Later changes of a button that changed wait for the next frame.
    /// </summary>
    private void ApplyTo<T>(InputState state, T buttons) where T : struct, IButtonSet
    {
        Array.Clear(changedThisFrame);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            (int button, bool down) = pending[i];
            if (changedThisFrame[button]) pending[kept++] = pending[i];
            else if (buttons.IsDown(state, button) != down)
            {
                buttons.Set(state, button, down);
                changedThisFrame[button] = true;
            }
        }
        count = kept;
    }

    private interface IButtonSet
    {
        bool IsDown(InputState state, int button);
        void Set(InputState state, int button, bool down);
    }

    private readonly struct MouseButtons : IButtonSet
    {
        public bool IsDown(InputState state, int button) => state.IsMouseButtonDown(button);
        public void Set(InputState state, int button, bool down) => state.SetMouseButton(button, down);
    }

    private readonly struct Keys(Key[] keys) : IButtonSet
    {
        public bool IsDown(InputState state, int button) => state.IsKeyDown(keys[button]);
        public void Set(InputState state, int button, bool down) => state.SetKey(keys[button], down);
    }
}
