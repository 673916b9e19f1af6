/*
 * Tests the events a PlayerInput raises from an action map and from the state of the input device.
 * The constructor installs a scripted backend and a project-wide map, and MakeSource adds a
 * PlayerInput whose events are written into the shared list heard. Tests change the script, run
 * frames and compare the whole list, so a missing, repeated or misplaced event fails them.
 */
using System.Numerics;
using Tallowind.Platform.Input;

namespace Tallowind.Platform.Tests.Input;

public sealed class PlayerInputTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly ScriptedInput script = new();
    private readonly List<string> heard = new();

    public PlayerInputTests()
    {
        t.Host.Input.Backend = script;
        // Events of one frame are expected in the order of these entries: Jump, then Fire, then
        // Steer.
        t.Host.Input.ActionMap = new InputActionMap(
            InputActionMap.Button("Jump", Key.Space),
            InputActionMap.MouseButton("Fire", 0, 1),
            InputActionMap.Axis("Steer", [Key.A, Key.Left], [Key.D, Key.Right]));
    }

    public void Dispose() => t.Dispose();

    private PlayerInput MakeSource()
    {
        var source = t.Host.CreateObject("player").AddComponent<PlayerInput>();
        source.ActionTriggered += c => heard.Add($"{c.ActionName} {c.Phase} {c.ReadFloat()}");
        source.ControlsChanged += _ => heard.Add("controls changed");
        source.DeviceLost += _ => heard.Add("device lost");
        source.DeviceRegained += _ => heard.Add("device regained");
        return source;
    }

    [Fact]
    public void Actions_are_performed_when_pressed_and_canceled_when_let_go_under_their_own_names()
    {
        MakeSource();
        script.State.SetKey(Key.Space, true);
        script.State.SetKey(Key.Left, true);
        // Two frames with the keys held give one Performed for each action, not one per frame.
        t.Frame(2);
        script.State.SetKey(Key.Space, false);
        // Left is still down, so the axis is -1 + 1 = 0 and Steer is canceled; letting Left go
        // afterwards leaves 1, and Steer is performed again.
        script.State.SetKey(Key.D, true);
        script.State.SetMouseButton(1, true);
        t.Frame();
        script.State.SetKey(Key.Left, false);
        t.Frame();

        Assert.Equal(new[]
        {
            "Jump Performed 1", "Steer Performed -1",
            "Jump Canceled 0", "Fire Performed 1", "Steer Canceled 0",
            "Steer Performed 1",
        }, heard);
    }

    [Fact]
    public void Losing_the_device_cancels_held_actions_and_regaining_it_and_switching_devices_are_told()
    {
        MakeSource();
        script.State.SetKey(Key.Space, true);
        t.Frame();
        script.State.DeviceConnected = false;
        // The second frame shows that the loss is told once, not in each frame without a device.
        t.Frame(2);
        script.State.DeviceConnected = true;
        // Space stays down in the script throughout, so Jump is performed anew when the device is
        // back, after the device and controls notices.
        script.State.ActiveDevice = InputDeviceKind.Touch;
        t.Frame();

        Assert.Equal(new[] { "Jump Performed 1", "Jump Canceled 0", "device lost", "device regained", "controls changed", "Jump Performed 1" }, heard);
    }

    [Fact]
    public void A_disabled_or_silenced_source_tells_nobody_and_a_map_of_its_own_replaces_the_project_map()
    {
        PlayerInput source = MakeSource();
        source.Enabled = false;
        script.State.SetKey(Key.Space, true);
        t.Frame();
        source.Enabled = true;
        // Set before the frame that sees the key let go, so the press is missed while disabled and
        // the release while silenced.
        source.NotificationBehavior = InputNotificationBehavior.None;
        script.State.SetKey(Key.Space, false);
        t.Frame();
        Assert.Empty(heard);

        source.NotificationBehavior = InputNotificationBehavior.InvokeEvents;
        source.Actions = new InputActionMap(InputActionMap.Pointer("Point"));
        script.State.PointerPosition = new Vector2(5, 6);
        t.Frame();
        // Read as a single float, the pointer at (5, 6) gives its X, 5.
        Assert.Equal(new[] { "controls changed", "Point Performed 5" }, heard);
        Assert.Null(source.FindAction("Jump"));
    }

    /// <summary>
    /// Actions are counted from 0, so the second Jump is reported as action 1.
    /// </summary>
    [Theory]
    [InlineData("", "input action 0 has no name")]
    [InlineData("twice", "input action 1 'Jump': another action already has this name")]
    [InlineData("empty button", "input action 0 'Jump': a button action needs at least one key or mouse button")]
    [InlineData("bad mouse", "input action 0 'Jump': mouse button 9 is outside 0..7")]
    public void A_bad_map_is_refused_with_the_action_and_the_fault(string fault, string message)
    {
        InputActionDefinition jump = InputActionMap.Button("Jump", Key.Space);
        // Building a faulty map does not throw; the fault comes out when the map is assigned to
        // the input system.
        InputActionMap map = fault switch
        {
            "" => new InputActionMap(InputActionMap.Button("", Key.Space)),
            "twice" => new InputActionMap(jump, InputActionMap.Button("Jump", Key.W)),
            "empty button" => new InputActionMap(InputActionMap.Button("Jump")),
            _ => new InputActionMap(InputActionMap.MouseButton("Jump", 9)),
        };

        var e = Assert.Throws<InvalidInputMapException>(() => t.Host.Input.ActionMap = map);
        Assert.Equal("project input actions: " + message + ".", e.Message);
    }
}
