/*
 * Exercises two UI animations on a headless host: one carries an object along a path of markers,
 * the other chains a move, a bump and a colour flash. The tests build a scene with a helper and,
 * where time matters, play the animation for a set number of frames before reading positions,
 * colours or completion callbacks. The helpers switch the component's object off while its fields
 * are set, so the component starts up fully configured.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Framework.Tests;

// Frames are 1/60 s, so 60 frames make one second.
public sealed class PathAndBumpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// world and its own frame count.
    /// </summary>
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A to B is 10 units and B to C is 20, so the whole path is 30 units long.
    /// </summary>
    private static readonly Vector3 A = new(0, 0, 0), B = new(10, 0, 0), C = new(10, 20, 0);

    /// <summary>A parent of markers A, B and C in hierarchy order (plus an inactive one) and a coin to move along them.</summary>
    private (SceneObject Parent, SceneObject Coin) Markers()
    {
        // The parent stands away from the world origin while the markers are placed by world
        // position, so a path built from local positions would be 50 off on both axes.
        SceneObject parent = w.Create("Path");
        parent.Transform.Position = new Vector3(-50, -50, 0);
        foreach ((string name, Vector3 at) in new[] { ("A", A), ("B", B), ("Hidden", new Vector3(99, 99, 0)), ("C", C) })
        {
            SceneObject marker = w.Create(name, parent);
            marker.Transform.Position = at;
            // If the path counted this inactive marker, a point at (99, 99) would appear between B
            // and C.
            if (name == "Hidden") marker.SetActive(false);
        }
        return (parent, w.Create("Coin"));
    }

    /// <summary>
    /// Adding the component to an inactive object delays its start-up until SetActive(true), when
    /// the target, the parent and anything set by configure are in place. The path is ready on
    /// return, without a frame being run.
    /// </summary>
    private UI_MoveAlongPath Mover(SceneObject parent, SceneObject coin, Action<UI_MoveAlongPath>? configure = null)
    {
        SceneObject o = w.Create("Mover");
        o.SetActive(false);
        var mover = o.AddComponent<UI_MoveAlongPath>();
        mover.toAnimate = coin.Transform;
        mover.parentTransform = parent.Transform;
        configure?.Invoke(mover);
        o.SetActive(true);
        return mover;
    }

    /// <summary>
    /// Reversing changes the order of the points and so where the object is put: on A normally, on
    /// C when reversed. Nothing is played, so both follow from creating the mover.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "A", "B", "C" })]
    [InlineData(true, new[] { "C", "B", "A" })]
    public void The_path_runs_through_the_active_markers_below_the_parent_and_the_object_starts_on_its_first_point(bool reverse, string[] order)
    {
        (SceneObject parent, SceneObject coin) = Markers();
        // Attribute arguments must be constants, so the cases name the markers and this table
        // turns names into points.
        var byName = new Dictionary<string, Vector3> { ["A"] = A, ["B"] = B, ["C"] = C };

        UI_MoveAlongPath mover = Mover(parent, coin, m => m.reversePath = reverse);

        Assert.Equal(order.Select(n => byName[n]), mover.Path.ToArray());
        Assert.Equal(byName[order[0]], coin.Transform.Position);
        Assert.False(parent.ActiveSelf);
    }

    [Fact]
    public void Jitter_leaves_the_point_under_the_object_and_moves_the_others_within_bounds_and_the_speed_varies_once_per_component()
    {
        // A fixed seed makes the random draws repeatable, so the checks below do not depend on
        // luck.
        SharedRandom.Seed(7);
        var speeds = new List<float>();
        for (int run = 0; run < 20; run++)
        {
            (SceneObject parent, SceneObject coin) = Markers();
            // The object stands on the second marker before the mover is created, so the middle
            // point, not the first, must stay without jitter.
            coin.Transform.Position = B;
            UI_MoveAlongPath mover = Mover(parent, coin, m =>
            {
                m.randomizePath = true;
                m.randomizeMin = new Vector3(-1, -2, 0);
                m.randomizeMax = new Vector3(1, 2, 0.5f);
                m.speedRandomness = 1;
            });

            Vector3[] path = mover.Path.ToArray();
            Assert.Equal(B, path[1]);
            foreach ((Vector3 jittered, Vector3 marker) in new[] { (path[0], A), (path[2], C) })
            {
                Vector3 offset = jittered - marker;
                Assert.NotEqual(Vector3.Zero, offset);
                Assert.InRange(offset.X, -1, 1);
                Assert.InRange(offset.Y, -2, 2);
                Assert.InRange(offset.Z, 0, 0.5f);
            }
            // The speed is drawn on creation, within 5 to 7 for a randomness of 1. Playing and
            // resetting must then leave it alone.
            Assert.InRange(mover.speed, 5, 7);
            float drawn = mover.speed;
            mover.PlayAnimation();
            mover.ResetState();
            Assert.Equal(drawn, mover.speed);
            speeds.Add(drawn);
        }
        // More than 10 different values out of 20 leaves room for repeats but rules out one speed
        // shared by all.
        Assert.True(speeds.Distinct().Count() > 10, "the speed is drawn anew for every component");
    }

    [Fact]
    public void A_path_played_once_completes_after_its_length_at_its_speed_and_a_disabled_one_is_skipped_by_its_group()
    {
        (SceneObject parent, SceneObject coin) = Markers();
        // 30 units at speed 30 take about one second. The other mover keeps its default endless
        // loop, so if the group waited for it, completedAt would stay at -1.
        UI_MoveAlongPath once = Mover(parent, coin, m => { m.loopType = Tallowind.Platform.Tweening.Ease.Once; m.speed = 30; });
        (SceneObject otherParent, SceneObject otherCoin) = Markers();
        UI_MoveAlongPath disabled = Mover(otherParent, otherCoin);
        disabled.Enabled = false;
        var group = w.Create("Group").AddComponent<UIAnimationGroup>();
        group.animations = [once, disabled];
        int completedAt = -1;
        group.SetOnComplete(() => completedAt = w.Host.Time.FrameCount);

        group.PlayAnimation();
        w.Frame(120);

        // A straight run of 10 then 20 units bends a little at B: a touch over 30 units, so just over one second.
        Assert.InRange(completedAt, 60, 66);
        Assert.Equal(C, coin.Transform.Position);
        Assert.Equal(A, otherCoin.Transform.Position);
    }

    [Fact]
    public void A_parent_with_one_marker_gives_a_path_of_one_point_that_plays_without_failing()
    {
        SceneObject parent = w.Create("Path");
        // One point makes a path of zero length. Playing it must still complete within two frames
        // and log no warning or error.
        w.Create("Only", parent).Transform.Position = B;
        SceneObject coin = w.Create("Coin");
        UI_MoveAlongPath mover = Mover(parent, coin, m => m.loopType = Tallowind.Platform.Tweening.Ease.Once);
        bool completed = false;
        mover.SetOnComplete(() => completed = true);

        mover.PlayAnimation();
        w.Frame(2);

        Assert.True(completed);
        Assert.Equal(B, coin.Transform.Position);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void The_default_ping_pong_moves_back_and_forth_for_good()
    {
        (SceneObject parent, SceneObject coin) = Markers();
        UI_MoveAlongPath mover = Mover(parent, coin);
        mover.PlayAnimation();
        w.Frame(600);
        Assert.True(mover.IsPlayingAnimation);
    }

    private sealed class BumpScene
    {
        public required RectTransform Rect1, Rect2, Destination, Origin;
        public required Image Image;
        public required UI_MoveBump Bump;
    }

    /// <summary>
    /// The four rectangles stand at distinct positions, so a mix-up between them shows in the
    /// assertions. The image sits on the first rectangle and is what the flash recolours.
    /// </summary>
    private BumpScene Bump(int loopCount)
    {
        RectTransform Rect(string name, Vector3 at)
        {
            SceneObject o = w.Create(name);
            RectTransform rect = o.AddComponent<RectTransform>();
            o.Transform.Position = at;
            return rect;
        }
        RectTransform rect1 = Rect("Coin", new(0, 0, 0)), rect2 = Rect("Counter", new(5, 5, 0));
        RectTransform destination = Rect("Target", new(100, 200, 0)), origin = Rect("Origin", new(-30, -40, 0));
        Image image = rect1.SceneObject.AddComponent<Image>();
        SceneObject o = w.Create("Bump");
        o.SetActive(false);
        var bump = o.AddComponent<UI_MoveBump>();
        (bump.rect1, bump.rect2, bump.toDestination, bump.rectFromOrigin) = (rect1, rect2, destination, origin);
        bump.loopCount = loopCount;
        o.SetActive(true);
        return new BumpScene { Rect1 = rect1, Rect2 = rect2, Destination = destination, Origin = origin, Image = image, Bump = bump };
    }

    [Fact]
    public void A_bump_of_one_loop_moves_then_bumps_then_flashes_and_completes_once_after_the_flash()
    {
        BumpScene s = Bump(loopCount: 1);
        var completions = new List<int>();
        s.Bump.SetOnComplete(() => completions.Add(w.Host.Time.FrameCount));

        s.Bump.PlayAnimation();
        // Three half-second steps follow one another: the first rectangle reaches the destination
        // at frame 30, the second reaches local (0, -1, 0) at frame 60, and the image turns blue
        // by frame 90. Checking that the next step's target is still untouched proves the order.
        w.Frame(30);
        Assert.Equal(new Vector3(100, 200, 0), s.Rect1.Transform.Position);
        Assert.Equal(new Vector3(5, 5, 0), s.Rect2.Transform.LocalPosition);
        w.Frame(30);
        Assert.Equal(new Vector3(0, -1, 0), s.Rect2.Transform.LocalPosition);
        Assert.Equal(Color.White, s.Image.Color);
        Assert.True(s.Bump.IsPlayingAnimation);
        w.Frame(30);
        Assert.Equal(Color.Blue, s.Image.Color);

        // The list would show a completion per tween as extra entries, and the added frames give a
        // late one time to appear.
        w.Frame(60);
        Assert.Equal([90], completions);
        Assert.False(s.Bump.IsPlayingAnimation);
    }

    [Fact]
    public void A_bump_of_the_default_endless_loop_never_gets_past_its_first_move()
    {
        // A loop count of 0 means no end. The second tween waits for the first to complete, so it
        // never starts.
        BumpScene s = Bump(loopCount: 0);
        s.Bump.PlayAnimation();
        w.Frame(600);

        Assert.True(s.Bump.IsPlayingAnimation);
        Assert.Equal(new Vector3(5, 5, 0), s.Rect2.Transform.LocalPosition);
        Assert.Equal(Color.White, s.Image.Color);
    }

    [Fact]
    public void Cancelling_a_bump_in_its_second_tween_stops_the_chain_before_the_flash()
    {
        BumpScene s = Bump(loopCount: 1);
        bool completed = false;
        s.Bump.SetOnComplete(() => completed = true);
        s.Bump.PlayAnimation();
        // Frame 45 is halfway through the second tween, so the cancel must stop it short of its
        // target and also keep the flash from starting.
        w.Frame(45);

        s.Bump.CancelAnimation(false);
        w.Frame(120);

        Assert.False(completed || s.Bump.IsPlayingAnimation);
        Assert.Equal(Color.White, s.Image.Color);
        Assert.NotEqual(new Vector3(0, -1, 0), s.Rect2.Transform.LocalPosition);
    }

    [Fact]
    public void Resetting_a_bump_puts_the_first_rectangle_and_its_own_object_on_the_origin_rectangle()
    {
        BumpScene s = Bump(loopCount: 1);
        s.Bump.PlayAnimation();
        w.Frame(100);
        // The origin is moved after creation to show which position a reset uses: the current (1,
        // 2), not the recorded (-30, -40), which initialPosition still holds afterwards.
        s.Origin.Transform.Position = new Vector3(1, 2, 0);

        s.Bump.ResetState();

        Assert.Equal(new Vector3(1, 2, 0), s.Rect1.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 0), s.Bump.Transform.Position);
        Assert.Equal(new Vector2(-30, -40), s.Bump.initialPosition);
    }
}
