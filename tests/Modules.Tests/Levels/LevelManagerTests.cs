/*
 * Checks how a LevelManager loads, chains, reloads and unloads copies of level templates. Each
 * test calls Build first, which makes the manager and the templates and lets the manager's three
 * events write to one shared list, so a test can compare the order of events as plain text. It
 * then drives the manager and looks at CurrentLevel, the poses and that list. A test that cares
 * only about a later step clears the list after its set-up loads. Destruction takes effect when a
 * frame ends, so it is checked only after w.Frame().
 */
using System.Numerics;
using Tallowind.Platform;

namespace Tallowind.Modules.Tests.Levels;

public sealed class LevelManagerTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly List<string> events = new();
    /// <summary>
    /// Null until Build assigns it, so a test must call Build before it touches the manager.
    /// </summary>
    private LevelManager manager = null!;
    private Level[] templates = [];

    public void Dispose() => w.Dispose();

    /// <summary>A manager placed at (0, 0, 100) and turned, with level templates A..D whose chain runs A → B → C → D.</summary>
    private void Build(int templateCount = 4)
    {
        ModuleScene.Load(w, s =>
        {
            // A pose away from the origin and turned by one radian can't be mistaken for the
            // identity pose, so a level that ignored its manager's pose would fail AssertPose.
            manager = s.AddManager<LevelManager>();
            manager.Transform.SetPositionAndRotation(new Vector3(0, 0, 100), Quaternion.CreateFromYawPitchRoll(1f, 0, 0));
        });
        templates = new Level[templateCount];
        for (int i = 0; i < templateCount; i++)
        {
            templates[i] = w.Host.CreateTemplate("Level " + (char)('A' + i)).AddComponent<Level>();
            // One more than the array position, so the two can't be mixed up: LoadLevel(1) gives
            // Level B, whose LevelIndex is 2.
            templates[i].levelIndex = i + 1;
        }
        // Stops one short of the end, so four templates give the links 0 to 1, 1 to 2 and 2 to 3.
        // The last template names no next level, which is what ends the chain.
        for (int i = 0; i + 1 < templateCount; i++) templates[i].nextLevelPrefab = templates[i + 1];
        manager.levelPrefabs = templates;
        // Reads CurrentLevel without a null check, so the test also fails if the event comes
        // before the new level is current.
        manager.onNewLevelLoaded += m => events.Add("new " + m.CurrentLevel!.Name);
        // The suffix appears only if a level is still current during the event. Tests that compare
        // the exact text thereby also prove that CurrentLevel is already null when an unload is
        // announced.
        manager.onLevelUnloaded += (m, level) => events.Add($"unloaded {level.Name}{(m.CurrentLevel is null ? "" : " while a level is current")}");
        manager.onLevelReloaded += m => events.Add("reloaded " + m.CurrentLevel!.Name);
    }

    [Fact]
    public void A_loaded_level_is_a_copy_under_the_manager_at_its_pose_and_the_old_one_goes_at_the_end_of_the_frame()
    {
        Build();
        Level first = manager.LoadLevel(0)!;
        var at = new Vector3(3, 0, 7);
        Quaternion turned = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);

        Level second = manager.LoadLevel(templates[1], at, turned)!;

        Assert.NotSame(templates[1], second);
        Assert.Same(second, manager.CurrentLevel);
        Assert.Same(manager.Transform, second.Transform.Parent);
        AssertPose(at, turned, second.Transform);
        Assert.Equal(2, second.LevelIndex);
        Assert.Equal(["new Level A", "unloaded Level A", "new Level B"], events);
        Assert.True(first.Exists()); // the released level answers until the frame ends
        w.Frame();
        Assert.False(first.Exists());
        Assert.True(second.Exists());
    }

    [Fact]
    public void Loading_by_index_or_template_at_the_managers_pose()
    {
        Build();
        Level level = manager.LoadLevel(2)!;
        Assert.Equal("Level C", level.Name);
        AssertPose(manager.Transform.Position, manager.Transform.Rotation, level.Transform);
        Assert.Same(level, manager.GetCurrentLevel<Level>());
        Assert.Null(manager.GetCurrentLevel<SpecialLevel>());
    }

    /// <summary>
    /// With four templates the valid positions are 0 to 3, so -1 and 4 are the nearest misses on
    /// each side, and the extreme values show that the range check holds there too.
    /// </summary>
    public static TheoryData<int> IndicesOutside => new() { -1, 4, 5, int.MaxValue, int.MinValue };

    [Theory, MemberData(nameof(IndicesOutside))]
    public void An_index_outside_the_list_loads_nothing_and_keeps_the_current_level(int index)
    {
        Build();
        Level current = manager.LoadLevel(0)!;
        // Drops the "new Level A" entry of the set-up, so the final check sees only what the
        // refused loads raise.
        events.Clear();
        Assert.Null(manager.LoadLevel(index));
        Assert.Null(manager.LoadLevel(index, Vector3.One, Quaternion.Identity));
        Assert.Same(current, manager.CurrentLevel);
        Assert.Empty(events);
    }

    [Fact]
    public void Loading_no_template_keeps_the_current_level_and_raises_nothing()
    {
        Build();
        Level current = manager.LoadLevel(0)!;
        events.Clear();
        Assert.Null(manager.LoadLevel(null));
        Assert.Same(current, manager.CurrentLevel);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reload_recreates_the_level_where_it_stands_or_at_the_managers_pose(bool useCurrentLevelPosAndRot)
    {
        Build();
        Level moved = manager.LoadLevel(1)!;
        // Moves the level off the manager's pose. Without this both cases would expect the same
        // pose and the flag would go untested.
        moved.Transform.SetPositionAndRotation(new Vector3(-4, 2, 9), Quaternion.CreateFromYawPitchRoll(2f, 0, 0));
        (Vector3 wasAt, Quaternion wasTurned) = (moved.Transform.Position, moved.Transform.Rotation);
        events.Clear();

        Assert.True(manager.ReloadLevel(useCurrentLevelPosAndRot));

        Level again = manager.CurrentLevel!;
        Assert.NotSame(moved, again);
        Assert.Equal("Level B", again.Name);
        Vector3 expectedAt = useCurrentLevelPosAndRot ? wasAt : manager.Transform.Position;
        Quaternion expectedTurn = useCurrentLevelPosAndRot ? wasTurned : manager.Transform.Rotation;
        AssertPose(expectedAt, expectedTurn, again.Transform);
        // A reload raises the ordinary unload and load events first and its own event last, when
        // the copy is already current.
        Assert.Equal(["unloaded Level B", "new Level B", "reloaded Level B"], events);
    }

    [Fact]
    public void Without_a_level_reload_next_and_unload_do_nothing()
    {
        Build();
        Assert.False(manager.ReloadLevel(true));
        Assert.False(manager.LoadNextLevel());
        manager.UnloadCurrentLevel();
        Assert.Null(manager.CurrentLevel);
        Assert.Empty(events);
    }

    [Fact]
    public void The_chain_of_next_levels_is_followed_and_its_end_keeps_the_last_level()
    {
        Build();
        manager.LoadLevel(0);
        Assert.True(manager.LoadNextLevel());
        // The step from B to C passes a pose of its own, and the next check shows that it wins
        // over the manager's pose.
        Assert.True(manager.LoadNextLevel(new Vector3(1, 2, 3), Quaternion.Identity));
        AssertPose(new Vector3(1, 2, 3), Quaternion.Identity, manager.CurrentLevel!.Transform);
        Assert.True(manager.LoadNextLevel());
        Level last = manager.CurrentLevel!;
        events.Clear();

        Assert.False(manager.LoadNextLevel());

        Assert.Same(last, manager.CurrentLevel);
        Assert.Equal("Level D", last.Name);
        Assert.Empty(events);
    }

    [Fact]
    public void A_last_level_that_names_the_first_loops_and_one_that_names_itself_replays_its_template()
    {
        Build(templateCount: 2);
        templates[1].nextLevelPrefab = templates[0];
        // Replaces the link from A to B that Build made. Loading B and going on now leads to A,
        // and A names itself.
        templates[0].nextLevelPrefab = templates[0];
        manager.LoadLevel(1);
        Assert.True(manager.LoadNextLevel());
        Level first = manager.CurrentLevel!;
        Assert.Equal("Level A", first.Name);
        Assert.Same(first, first.NextLevelPrefab); // the copy's reference to its own template is aimed at the copy

        // The live copy's next level is the copy itself, which is about to be released. The
        // manager must still produce a new Level A that outlives the frame in which the old one is
        // destroyed.
        Assert.True(manager.LoadNextLevel());
        w.Frame();

        Assert.NotSame(first, manager.CurrentLevel);
        Assert.Equal("Level A", manager.CurrentLevel!.Name);
        Assert.True(manager.CurrentLevel.Exists());
        Assert.False(first.Exists());
    }

    [Fact]
    public void Unloading_releases_through_the_levels_own_release()
    {
        Build();
        // This template is not in levelPrefabs, so it can be loaded only by reference.
        Level template = w.Host.CreateTemplate("Kept").AddComponent<SpecialLevel>();
        var kept = (SpecialLevel)manager.LoadLevel(template)!;

        manager.UnloadCurrentLevel();
        w.Frame();

        Assert.Equal(1, kept.releases);
        Assert.True(kept.Exists()); // this level type hides itself instead of going
        Assert.False(kept.SceneObject.ActiveSelf);
        Assert.Null(manager.CurrentLevel);
        Assert.Equal(["new Kept", "unloaded Kept"], events);
    }

    private static void AssertPose(Vector3 position, Quaternion rotation, Transform actual)
    {
        Assert.True(Vector3.Distance(position, actual.Position) < 1e-4f, $"expected {position}, got {actual.Position}");
        // A quaternion and its negative stand for the same rotation, hence the absolute value. The
        // dot product is the cosine of half the angle between them, so 0.9999 lets through a
        // difference of about 1.6 degrees.
        Assert.True(Math.Abs(Quaternion.Dot(rotation, actual.Rotation)) > 0.9999f, $"expected {rotation}, got {actual.Rotation}");
    }

    /// <summary>
    /// Release doesn't call the base method, so the object is hidden and counted but stays in the
    /// world. That lets a test tell whether the manager calls the level's own Release or destroys
    /// the object itself.
    /// </summary>
    private sealed class SpecialLevel : Level
    {
        public int releases;

        public override void Release()
        {
            releases++;
            SceneObject.SetActive(false);
        }
    }
}
