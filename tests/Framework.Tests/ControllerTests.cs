/*
 * Checks how controllers attach to a PlayerInput source and which of their methods its events
 * reach. A test scripts key and device states, runs frames of a TestWorld, and then compares the
 * controller's heard list, and where needed the world's reported problems, with the exact lines
 * expected. Controllers are built inside a scene of their own so that their source is set before
 * their creation step runs. HandlingController supplies handlers of right and wrong shapes, and
 * InheritingController shows that inherited ones count.
 */
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Input;

namespace Tallowind.Framework.Tests;

/// <summary>Handlers of its own, with the shapes that must and must not be found.</summary>
public class HandlingController : PlayerController
{
    /// <summary>
    /// Every instance handler appends here, so the list gives both what was called and in which
    /// order; the controller's and source's names in the entries tell who heard whom.
    /// </summary>
    public List<string> heard = new();

    protected void OnJump(InputCallbackContext context) => heard.Add($"{Name} jump {context.Phase}");
    /// <summary>
    /// Neither overload takes exactly one InputCallbackContext. A call to either would leave an
    /// extra entry in heard and break the exact comparison.
    /// </summary>
    private void OnFire(int wrongParameter) => heard.Add("fire with an int");
    private void OnFire() => heard.Add("fire without a context");
    /// <summary>
    /// A static method cannot reach heard, so it throws where the others record.
    /// </summary>
    private static void OnDash(InputCallbackContext context) => throw new InvalidOperationException("a class-wide handler must not be called");

    protected override void OnControlsChanged(PlayerInput source) => heard.Add($"{Name} controls changed on {source.Name}");
    protected override void OnDeviceLost(PlayerInput source) => heard.Add($"{Name} device lost on {source.Name}");
    protected override void OnDeviceRegained(PlayerInput source) => heard.Add($"{Name} device regained on {source.Name}");
}

/// <summary>Declares nothing: its handlers are the ones it inherits.</summary>
public sealed class InheritingController : HandlingController;

public sealed class ControllerTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly ScriptedInput script = new();

    public ControllerTests()
    {
        w.Host.Input.Backend = script;
        // Sources made by these tests have no map of their own at first and use this one. "Jump"
        // and "jump" differ only in case, on separate keys, so a lookup that ignored case would
        // show up as extra calls.
        w.Host.Input.ActionMap = new InputActionMap(
            InputActionMap.Button("Jump", Key.Space),
            InputActionMap.Button("jump", Key.J),
            InputActionMap.Button("Fire", Key.F),
            InputActionMap.Button("Dash", Key.D),
            InputActionMap.Button("Steer", Key.S));
    }

    public void Dispose() => w.Dispose();

    private PlayerInput Source(string name) => w.Create(name).AddComponent<PlayerInput>();

    /// <summary>
    /// Loading runs the builder before it returns, which is why made is set by the last line. The
    /// additive mode keeps the objects already in the world, among them the source handed in.
    /// </summary>
    private T Controller<T>(string name, PlayerInput? source) where T : Controller, new()
    {
        // Configured while its scene is built, as scene data would set it, so its creation step attaches it.
        T? made = null;
        string scene = "Scene of " + name;
        w.Host.Scenes.Add(scene, (h, _) =>
        {
            made = h.CreateObject(name).AddComponent<T>();
            made.inputSource = source;
        });
        w.Host.LoadScene(scene, SceneLoadMode.Additive);
        return made!;
    }

    /// <summary>
    /// Key state is read once a frame, so press and release each need a frame of their own: the
    /// first gives Performed, the second Canceled.
    /// </summary>
    private void Press(Key key)
    {
        script.State.SetKey(key, true);
        w.Frame();
        script.State.SetKey(key, false);
        w.Frame();
    }

    [Fact]
    public void A_triggered_action_calls_the_instance_handler_named_On_and_its_exact_name_and_one_without_is_reported_once()
    {
        PlayerInput source = Source("Pad");
        var controller = Controller<InheritingController>("Player", source);

        Press(Key.Space); // "Jump": found on the class it inherits from
        Press(Key.J);     // "jump": no "Onjump", letter case counts
        Press(Key.F);     // "Fire": handlers without exactly one context parameter do not count
        Press(Key.D);     // "Dash": class-wide handlers do not count
        Press(Key.S);     // "Steer": no handler at all

        Assert.Equal(["Player jump Performed", "Player jump Canceled"], controller.heard);
        // Each action is heard twice (pressed, released), and each one without a handler is said once.
        string[] unhandled = ["jump", "Fire", "Dash", "Steer"];
        // The messages come in the order of the key presses and name the controller's actual
        // class, InheritingController, even though the unsuitable handlers are declared on its
        // base.
        Assert.Equal(unhandled.Select(a => $"'Player (InheritingController)' has no handler for the input action '{a}' (a method void On{a}(InputCallbackContext) of InheritingController); the action is ignored."),
            w.Problems());
    }

    /// <summary>
    /// The four are the action events, controls changed, device lost and device regained. Each is
    /// provoked after the swap, and a leftover attachment would show as an entry ending in "Old" or
    /// as a doubled jump.
    /// </summary>
    [Fact]
    public void Replacing_the_input_source_leaves_the_old_one_without_any_of_the_four_attachments()
    {
        PlayerInput old = Source("Old");
        var controller = Controller<HandlingController>("Player", old);
        PlayerInput replacement = Source("New");
        old.Actions = new InputActionMap(InputActionMap.Button("Jump", Key.Space));
        w.Frame(); // the old source's own map: a controls change it hears
        Assert.Equal(["Player controls changed on Old"], controller.heard);

        controller.InputSource = replacement;
        // Clearing after the swap leaves only what is heard from the new source onwards in the
        // final comparison.
        controller.heard.Clear();
        old.Actions = null; // another controls change, now on the old source only
        Press(Key.Space);
        script.State.DeviceConnected = false;
        // A frame must run while the device is gone; setting the flag back at once would leave no
        // change to notice.
        w.Frame();
        script.State.DeviceConnected = true;
        w.Frame();

        Assert.Same(replacement, controller.InputSource);
        Assert.Equal(["Player jump Performed", "Player jump Canceled", "Player device lost on New", "Player device regained on New"],
            controller.heard);
    }

    [Fact]
    public void A_destroyed_controller_is_no_longer_called_by_a_source_that_outlives_it()
    {
        PlayerInput source = Source("Pad");
        var controller = Controller<HandlingController>("Player", source);
        // Only the controller's object is destroyed. The frame after it lets the destruction
        // finish before the key is pressed on the source that lives on.
        w.Host.Destroy(controller.SceneObject);
        w.Frame();

        Press(Key.Space);

        Assert.Empty(controller.heard);
    }

    [Fact]
    public void The_authoring_hook_makes_the_source_raise_its_events()
    {
        PlayerInput source = Source("Pad");
        // Set before the controller attaches, and the empty list below shows that attaching alone
        // does not turn the events on; only the hook does.
        source.NotificationBehavior = InputNotificationBehavior.None;
        var controller = Controller<HandlingController>("Player", source);
        Press(Key.Space);
        Assert.Empty(controller.heard);

        controller.OnInputSourceChanged();
        Press(Key.Space);

        Assert.Equal(InputNotificationBehavior.InvokeEvents, source.NotificationBehavior);
        Assert.Equal(["Player jump Performed", "Player jump Canceled"], controller.heard);
    }

    [Fact]
    public void A_camera_controller_takes_the_camera_on_its_own_object_and_says_when_there_is_none()
    {
        SceneObject rig = w.Create("Rig");
        Camera camera = rig.AddComponent<Camera>();
        // The camera is added first because the controller looks for it in its creation step,
        // which has already run when AddComponent returns.
        Assert.Same(camera, rig.AddComponent<CameraController>().ControlledCamera);

        w.Create("Bare").AddComponent<CameraController>();
        Assert.Contains(w.Problems(), p => p.Contains("'Bare (CameraController)' needs a camera on its own object"));
    }
}
