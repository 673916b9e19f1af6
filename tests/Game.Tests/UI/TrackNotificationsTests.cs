/*
 * Checks the pop-ups shown over the track when a gate is taken or a damage panel breaks. The
 * constructor builds a gain and a loss template in a fresh TestWorld, and Load then makes a scene
 * whose TrackNotifications points at both. A test triggers the gameplay object directly, reads
 * what hangs under the scene's UI through Shown, and compares its place with PlacedOver. Load has
 * to come first, because Shown and PlacedOver read the scene it stores.
 */
using System.Numerics;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Modules.Tests;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.UI;

// Frames are 1/60 s. The notifications' start group is a half-second fade.
public sealed class TrackNotificationsTests : IDisposable
{
    /// <summary>
    /// Goes both to the notifier in Load and into PlacedOver, so the expected spot stays in step
    /// with the component when this value changes.
    /// </summary>
    private const float Height = 2f;

    private readonly TestWorld w = new();
    private readonly UINotification gain;
    private readonly UINotification loss;
    private ModuleScene scene = null!;
    private TrackNotifications notifications = null!;

    public TrackNotificationsTests()
    {
        gain = Template("Gain");
        loss = Template("Loss");
    }

    public void Dispose() => w.Dispose();

    // A notification like the game's: a label below the root that fades out in half a second.
    private UINotification Template(string name)
    {
        // The fade needs its graphic and the group needs its animation list before the
        // notification refers to the group, so the template is wired from the label upwards.
        SceneObject root = w.Host.CreateTemplate(name);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 80);
        SceneObject label = w.Host.CreateObject("Label", root);
        label.AddComponent<RectTransform>();
        var fade = label.AddComponent<UI_Color>();
        fade.graphic = label.AddComponent<UIText>();
        fade.duration = 0.5f;
        var group = root.AddComponent<UIAnimationGroup>();
        group.animations = [fade];
        UINotification notification = root.AddComponent<UINotification>();
        notification.startAnimation = group;
        return notification;
    }

    /// <summary>
    /// The extra setup runs inside the load callback, after the notifier has its templates and
    /// height, so a test's own objects belong to the same load. The closing frame gives the scene
    /// one update before the test acts.
    /// </summary>
    private void Load(Action<ModuleScene>? more = null)
    {
        scene = ModuleScene.Load(w, s =>
        {
            notifications = s.Host.CreateObject("Track Notifications").AddComponent<TrackNotifications>();
            notifications.gainNotification = gain;
            notifications.lossNotification = loss;
            notifications.height = Height;
            s.Camera.Transform.Position = new Vector3(0, 6, -10);
            more?.Invoke(s);
        });
        w.Frame();
    }

    /// <summary>
    /// A notification back in the pool no longer hangs under the UI, so an empty list means that
    /// nothing is on screen.
    /// </summary>
    private List<UINotification> Shown() => scene.UI.GetComponentsInChildren<UINotification>();

    private static string Label(UINotification n) => n.GetComponentInChildren<UIText>()!.Text;

    // Where a notification over a foot at this world point lands: its bottom centre on the point's screen spot, Height above.
    private Vector3 PlacedOver(Vector3 foot, UINotification n)
    {
        // Height is added in world units before the projection, so its size in pixels depends on
        // how far the foot is from the camera.
        Vector3 v = scene.Camera.WorldToViewportPoint(foot + new Vector3(0, Height, 0));
        float width = n.GetComponent<RectTransform>()!.Size.X;
        // Viewport fractions become pixels, and half the width is taken off because the position
        // is the left edge. At v.X = 0.5 on a 1080 wide screen, a 200 wide notification lands at
        // 540 - 100 = 440.
        return new Vector3(v.X * w.Host.Render.ScreenWidth - width / 2, v.Y * w.Host.Render.ScreenHeight, 0);
    }

    [Fact]
    public void A_taken_gate_floats_its_bonus_up_from_its_spot_and_the_notification_goes_back_to_the_pool()
    {
        BonusWall wall = null!;
        Load(s =>
        {
            BonusManager bonuses = s.AddManager<BonusManager>();
            bonuses.bonusDatas = [new BonusData(15, false, new Color(0.2f, 0.9f, 0.3f, 1f))];
            wall = s.Host.CreateObject("Wall").AddComponent<BonusWall>();
            SceneObject gate = s.Host.CreateObject("Gate", wall.SceneObject);
            gate.Transform.Position = new Vector3(1.5f, 0, 8);
            BonusTrigger trigger = gate.AddComponent<BonusTrigger>();
            trigger.text = s.Host.CreateObject("Label", gate).AddComponent<TextMesh3D>();
            wall.bonuses = [trigger];
        });
        // The wall sets up its gate before the gate is touched. With one entry in bonusDatas, 15
        // is the only amount on offer, so the label can be checked as a fixed +15.
        wall.ModifyPeepNumber(new IntRange(10, 10));
        BonusTrigger taken = wall.bonuses[0];

        taken.OnCollision();

        UINotification shown = Assert.Single(Shown());
        Assert.Equal("+15", Label(shown));
        Assert.Equal(PlacedOver(new Vector3(1.5f, 0, 8), shown), shown.Transform.Position);
        // The fade takes 0.5 s, which is 30 frames; the 31st leaves a frame of slack for the
        // release.
        w.Frame(31);
        Assert.Empty(Shown());
        Assert.True(shown.IsReleased);
    }

    [Fact]
    public void A_broken_damage_panel_shows_what_it_cost_from_the_loss_template_and_nothing_shows_once_the_notifier_is_off()
    {
        DamageTile tile = null!;
        Load(s =>
        {
            tile = s.Host.CreateObject("Damage Tile").AddComponent<DamageTile>();
            tile.damagePanels = [Panel(s.Host, tile, "Left"), Panel(s.Host, tile, "Right")];
        });
        DamagePanel left = tile.damagePanels[0], right = tile.damagePanels[1];
        left.Setup(3, tile);
        right.Setup(2, tile);

        // Four touches are one more than the 3 given to Setup, so Assert.Single also shows that
        // the touches together bring up one notification and not one per touch.
        for (int touch = 0; touch < 4; touch++) left.OnCollision();

        UINotification shown = Assert.Single(Shown());
        Assert.Equal("-3", Label(shown));
        // The instance keeps its template's name, which tells the loss template from the gain
        // template here.
        Assert.Equal(loss.SceneObject.Name, shown.SceneObject.Name);
        Assert.Equal(PlacedOver(left.Transform.Position, shown), shown.Transform.Position);

        // No frame runs after the first pop-up, so it is still on screen. The right panel gets
        // three touches against its 2, and a count that stays at one shows that the disabled
        // notifier added nothing.
        notifications.Enabled = false;
        for (int touch = 0; touch < 3; touch++) right.OnCollision();
        Assert.Single(Shown());
    }

    private static DamagePanel Panel(Host host, DamageTile tile, string name)
    {
        SceneObject o = host.CreateObject(name, tile.SceneObject);
        // The name picks the side: "Left" stands at x = -1 and any other name at x = 1, which
        // keeps the two panels' screen spots apart.
        o.Transform.Position = new Vector3(name == "Left" ? -1 : 1, 0, 6);
        return o.AddComponent<DamagePanel>();
    }
}
