/*
 * Follows a UINotification through its life: handed out by the scene's pools, playing its start
 * group, then released back to the pool or left on screen. The constructor builds one template
 * with a half-second scale pop, and HandOut draws instances of it. The last test drives
 * TestUINotification with scripted input and counts its spawns through HandedOut. Tests change the
 * template before an instance is made, since instances take their settings from it.
 */
using System.Numerics;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Modules.Tests;
using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.UI;

// Frames are 1/60 s, so 60 frames make one second.
public sealed class UINotificationTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly ModuleScene scene;
    private readonly UINotification prefab;

    /// <summary>A "+15" template whose start group pops its scale in half a second.</summary>
    public UINotificationTests()
    {
        scene = ModuleScene.Load(w);
        SceneObject template = w.Host.CreateTemplate("Plus 15");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(120, 60);
        template.AddComponent<UIText>().Text = "+15";
        var pop = template.AddComponent<UI_Scale>();
        pop.tweenDuration = 0.5f;
        var group = template.AddComponent<UIAnimationGroup>();
        group.animations = [pop];
        prefab = template.AddComponent<UINotification>();
        prefab.startAnimation = group;
    }

    public void Dispose() => w.Dispose();

    private UINotification HandOut() => scene.Pools.InstantiateUIElementAtScreenPos(prefab, new Vector2(500, 900), UIUtility.AnchorPoint.Center);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_notification_plays_its_group_when_handed_out_and_gives_itself_back_when_it_completes_unless_told_not_to(bool releaseOnAnimationFinished)
    {
        // Set on the template before the hand-out, so that the new instance starts with it.
        prefab.releaseOnAnimationFinished = releaseOnAnimationFinished;

        UINotification n = HandOut();
        Assert.True(n.startAnimation!.IsPlayingAnimation);
        // 29 frames are 0.483 s, just short of the 0.5 s pop, and the next frame reaches 30 / 60 =
        // 0.5 s. The pair pins the release to the frame on which the group completes.
        w.Frame(29);
        Assert.False(n.IsReleased);
        w.Frame(1);

        Assert.Equal(releaseOnAnimationFinished, n.IsReleased);
        Assert.Same(releaseOnAnimationFinished ? scene.Pools.Transform : scene.UI.Transform, n.Transform.Parent);
    }

    [Fact]
    public void A_reused_notification_plays_again_and_releases_itself_once_per_hand_out()
    {
        UINotification first = HandOut();
        w.Frame(30);
        int releases = 0;
        // Subscribed after the first run has already released, so the counter sees the second run
        // alone. The 60 frames that follow are twice the pop's length, leaving time for a second
        // release to show up.
        first.onReleased += _ => releases++;

        UINotification again = HandOut();
        w.Frame(60);

        Assert.Same(first, again);
        Assert.True(again.IsReleased);
        Assert.Equal(1, releases);
        // Not reset before it plays: the pop starts from the scale the last run left.
        Assert.Equal(new Vector3(1.2f), again.Transform.LocalScale);
    }

    [Fact]
    public void The_test_spawner_spawns_on_its_timer_and_at_pointer_presses_and_stops_when_its_object_is_gone()
    {
        var input = new ScriptedInput();
        w.Host.Input.Backend = input;
        SceneObject o = w.Create("Spawner");
        o.Transform.Position = scene.Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 5));
        // The spawner is added while its object is inactive, so the prefab and delay are in place
        // when it wakes.
        o.SetActive(false);
        var spawner = o.AddComponent<TestUINotification>();
        spawner.notifPrefab = prefab;
        spawner.delay = 0.25f;
        o.SetActive(true);
        // Finished notifications stay under the UI this way, and the later counts add up every
        // spawn so far.
        prefab.releaseOnAnimationFinished = false;

        // A delay of 0.25 s is 15 frames, so 16 frames hold one timer spawn. The object sits at
        // the viewport's centre, which is pixel (540, 960).
        w.Frame(16);
        Assert.Single(HandedOut());
        Assert.Equal(new Vector3(540, 960, 0), HandedOut()[0].Transform.Position);

        input.State.PointerPosition = new Vector2(100, 200);
        input.State.SetMouseButton(0, true);
        w.Frame();
        input.State.SetMouseButton(0, false);
        Assert.Contains(HandedOut(), n => n.Transform.Position == new Vector3(100, 200, 0));
        // 16 + 1 + 45 = 62 frames have now run, which holds four 15-frame intervals. Those four
        // spawns and the one from the pointer press make 5.
        w.Frame(45);
        Assert.Equal(5, HandedOut().Count);

        w.Host.Destroy(o);
        // 120 frames would hold eight more intervals, so an unchanged count shows that the timer
        // ended with its object.
        w.Frame(120);
        Assert.Equal(5, HandedOut().Count);
        Assert.Empty(w.Problems());
    }

    /// <summary>
    /// The parent test leaves out anything not placed on the screen, and the release test leaves
    /// out instances that have been given back.
    /// </summary>
    private List<UINotification> HandedOut() =>
        w.Host.FindAll<UINotification>().Where(n => !n.IsReleased && n.Transform.Parent == scene.UI.Transform).ToList();
}
