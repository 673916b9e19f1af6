using Tallowind.Platform.Input;

namespace PeepRush.App.Input;

/// <summary>
/// Every press and release of the mouse buttons, in the order they arrived between two frames, handed to the
/// host at most one change per button per frame. A click whose press and release both arrive within one frame
/// (a touchpad's tap-to-click, most touch screens) is seen as a press in one frame and its release in the next,
/// so it clicks like a press held across a frame.
/// </summary>
internal sealed class PressQueue
{
    /// <summary>Far more changes than a person makes in a frame; beyond it the oldest are applied at once.</summary>
    public const int Capacity = 64;

    private readonly (int Button, bool Down)[] pending = new (int, bool)[Capacity];
    private readonly bool[] changedThisFrame = new bool[InputState.MouseButtonCount];
    private int count;

    public int Count => count;

    /// <summary>Adds a press (<paramref name="down"/> true) or a release of <paramref name="button"/>; buttons the host does not know are ignored.</summary>
    public void Record(int button, bool down)
    {
        if ((uint)button >= InputState.MouseButtonCount) return;
        if (count == Capacity)
        {
            // A flood: drop the oldest change rather than the newest, so the buttons end as they are now.
            Array.Copy(pending, 1, pending, 0, count - 1);
            count--;
        }
        pending[count++] = (button, down);
    }

    /// <summary>
    /// Applies, for each button, the first waiting change that differs from the state the host holds; a change
    /// that matches it (a second release) is dropped. Later changes of a button that changed wait for the next frame.
    /// </summary>
    public void ApplyTo(InputState state)
    {
        Array.Clear(changedThisFrame);
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            (int button, bool down) = pending[i];
            if (changedThisFrame[button]) pending[kept++] = pending[i];
            else if (state.IsMouseButtonDown(button) != down)
            {
                state.SetMouseButton(button, down);
                changedThisFrame[button] = true;
            }
        }
        count = kept;
    }
}
