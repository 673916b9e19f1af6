/*
 * Covers the life of the single GameInstance: surviving scene loads, giving way to none that come
 * later, finding managers by type and refusing bad loads. Most tests build objects in a TestWorld,
 * directly or through a scene builder added to the host, and then ask the static members of
 * GameInstance. PlainPersistent records the calls it receives, which lets a test compare the exact
 * order of events around a load. The remaining tests check the scenes table, the wake priorities
 * and how registerables find their registry, all of which the start-up order relies on.
 */
using System.Reflection;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace Tallowind.Framework.Tests;

public sealed class GameInstanceTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>A scene with a game instance carrying one persistent manager on a child, and a scenes table.</summary>
    private static (GameInstance, PlainPersistent) AddGameInstance(Host host, string[] sceneNames)
    {
        SceneObject game = host.CreateObject("Game");
        var instance = game.AddComponent<GameInstance>();
        var manager = host.CreateObject("Managers", game).AddComponent<PlainPersistent>();
        // The manager sits on a child of the instance's object, so it survives or is destroyed
        // together with it.
        instance.managers = [manager];
        instance.scenesInfo = new ScenesInfo(sceneNames);
        return (instance, manager);
    }

    [Fact]
    public void The_first_instance_survives_loads_and_a_later_scenes_instance_goes_with_everything_below_it()
    {
        string[] table = ["First", "Second"];
        // Filled by the builder of "Second", because the duplicate is already destroyed by the
        // time the test could look for it in the world.
        GameInstance? second = null;
        PlainPersistent? secondManager = null;
        w.Host.Scenes.Add("First", (h, _) => AddGameInstance(h, table));
        w.Host.Scenes.Add("Second", (h, _) =>
        {
            (second, secondManager) = AddGameInstance(h, table);
            h.CreateObject("Level");
        });
        w.Host.LoadScene("First");
        GameInstance first = GameInstance.Instance!;
        var firstManager = (PlainPersistent)first.managers[0];
        // Evaluated when the manager writes an entry, so "exit in First" below proves that the
        // exit call comes while the old scene is still active.
        firstManager.describeScene = () => w.Host.ActiveScene.Name;
        Assert.NotSame(table, first.scenesInfo!.sceneNames); // a private copy of the table
        Assert.Equal(table, first.scenesInfo.sceneNames);

        // Index 1 of the table is "Second".
        GameInstance.LoadScene(1);
        // The load is spread over frames; four are enough for it to finish, as the check on
        // SceneLoading below confirms.
        w.Frame(4);

        Assert.Equal("Second", w.Host.ActiveScene.Name);
        Assert.Same(first, GameInstance.Instance);
        Assert.True(first.SceneObject.ActiveInHierarchy);
        Assert.Same(firstManager, Assert.Single(first.managers));
        Assert.False(second!.SceneObject.Exists());
        Assert.False(secondManager!.SceneObject.Exists());
        Assert.Equal(["create"], secondManager.calls); // it lived until the end of its first frame, but no load reached it
        // The exit call falls between the two loads, and the surviving manager is created once
        // only.
        Assert.Equal(["create", "loaded First Single", "exit in First", "loaded Second Single"], firstManager.calls);
        Assert.False(first.SceneLoading!.IsRunning);
        Assert.Equal("Second", first.ToLoadSceneName);
        Assert.Empty(w.Problems());
    }

    /// <summary>
    /// The object starts as a child of Holder, so the test shows that it is detached from its
    /// parent as well as moved to the persistent scene.
    /// </summary>
    [Fact]
    public void The_instance_becomes_a_surviving_root_object()
    {
        SceneObject holder = w.Create("Holder");
        SceneObject game = w.Create("Game", holder);
        game.AddComponent<GameInstance>();
        Assert.Null(game.Transform.Parent);
        Assert.Same(w.Host.PersistentScene, game.Scene);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_before_the_managers_hear_of_it()
    {
        // The table names "Missing", but the host never gets a scene of that name, so being listed
        // is not enough to be loaded.
        w.Host.Scenes.Add("Only", (h, _) => AddGameInstance(h, ["Only", "Missing"]));
        w.Host.LoadScene("Only");
        var manager = (PlainPersistent)GameInstance.Instance!.managers[0];
        // Drops the entries from creation and the first load, so an empty list at the end means
        // the refused loads told the manager nothing.
        manager.calls.Clear();

        Assert.Contains("'Missing'", Assert.Throws<ArgumentException>(() => GameInstance.LoadScene("Missing")).Message);
        Assert.Contains("outside the scenes table", Assert.Throws<ArgumentOutOfRangeException>(() => GameInstance.LoadScene(5)).Message);
        Assert.Empty(manager.calls);
    }

    /// <summary>
    /// Lookups may be called before a game exists and answer null, while a load has no one to carry
    /// it out and throws.
    /// </summary>
    [Fact]
    public void Without_a_live_instance_lookups_yield_null_and_loads_are_refused()
    {
        Assert.Null(GameInstance.Instance);
        Assert.Null(GameInstance.GameflowMgr);
        Assert.Null(GameInstance.ScenesInfo);
        Assert.Null(GameInstance.InstanceObject);
        Assert.Null(GameInstance.GetManager<Registry>());
        Assert.Null(GameInstance.GetPersistentManager<PlainPersistent>());
        Assert.Null(GameInstance.GetPlayerController<PlayerController>());
        Assert.Null(GameInstance.GetCharacter<Character>());
        Assert.Throws<InvalidOperationException>(() => GameInstance.LoadScene("Anything"));
    }

    // Entries: P = PlainPersistent, D = DerivedPersistent (derives from P), O = OtherPersistent.
    public static TheoryData<string, Type, bool, int> LookupCases => new()
    {
        { "DP", typeof(PlainPersistent), true, 0 },   // an earlier derived entry beats a later exact one
        { "DP", typeof(PlainPersistent), false, 1 },  // exact only
        { "PD", typeof(DerivedPersistent), true, 1 },
        { "OD", typeof(PersistentManager), true, 0 },
        { "OD", typeof(PersistentManager), false, -1 },
        { "O", typeof(PlainPersistent), true, -1 },
        { "", typeof(PlainPersistent), true, -1 },
    };

    /// <summary>
    /// Runs each case through five lookups that must agree. With "DP" and PlainPersistent,
    /// subclasses allowed, the D at index 0 already matches; with exact types only, D is passed
    /// over and the P at index 1 is taken.
    /// </summary>
    [Theory, MemberData(nameof(LookupCases))]
    public void Lookups_by_type_take_the_first_entry_that_matches(string entries, Type wanted, bool considerSubclass, int expected)
    {
        SceneObject game = w.Create("Game");
        var instance = game.AddComponent<GameInstance>();
        // ToArray creates the managers once. The instance and the game flow manager below then
        // hold the same objects, which the identity checks depend on.
        PersistentManager[] managers = entries.Select(c => c switch
        {
            'P' => (PersistentManager)w.Create("p", game).AddComponent<PlainPersistent>(),
            'D' => w.Create("d", game).AddComponent<DerivedPersistent>(),
            _ => w.Create("o", game).AddComponent<OtherPersistent>(),
        }).ToArray();
        instance.managers = managers;
        SceneObject flowObject = w.Create("Flow");
        // The state machine comes first because the game flow manager looks for one on its own
        // object as it is created.
        flowObject.AddComponent<StateMachine>();
        var gameflow = flowObject.AddComponent<GameflowManager>();
        gameflow.managers = managers;
        // An expected index of -1 stands for no match, which the lookups report as null.
        Manager? want = expected < 0 ? null : managers[expected];

        Assert.Same(want, GameInstance.GetPersistentManager(wanted, considerSubclass));
        Assert.Same(want, Generic(nameof(GameInstance.GetPersistentManager), null, wanted, considerSubclass));
        Assert.Same(want, gameflow.GetManager(wanted, considerSubclass));
        Assert.Same(want, Generic(nameof(GameflowManager.GetManager), gameflow, wanted, considerSubclass));
        // This static lookup goes by way of the live game flow manager's list.
        Assert.Same(want, Generic(nameof(GameInstance.GetManager), null, wanted, considerSubclass));
    }

    /// <summary>
    /// The wanted type is known only at run time, so the generic overload is found and closed by
    /// reflection. The filter on generic definitions skips the overload that takes a Type, and
    /// Single fails if a second generic one appears. A null target means the static method of
    /// GameInstance.
    /// </summary>
    private static object? Generic(string method, GameflowManager? on, Type wanted, bool considerSubclass)
    {
        Type owner = on is null ? typeof(GameInstance) : typeof(GameflowManager);
        MethodInfo m = owner.GetMethods().Single(x => x.Name == method && x.IsGenericMethodDefinition);
        return m.MakeGenericMethod(wanted).Invoke(on, [considerSubclass]);
    }

    /// <summary>
    /// Lower numbers wake first: the instance, then the game flow manager, then controllers and UI,
    /// then managers, and last everything without the attribute, which counts as 0. The search
    /// includes base classes, so InheritingController gets its -98 from above.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameInstance), -100)]
    [InlineData(typeof(GameflowManager), -99)]
    [InlineData(typeof(InheritingController), -98)] // a game's own subclasses inherit the priority
    [InlineData(typeof(CameraController), -98)]
    [InlineData(typeof(UIManager), -98)]
    [InlineData(typeof(Character), -98)]
    [InlineData(typeof(DerivedRegistry), -95)]
    [InlineData(typeof(DerivedPersistent), -95)]
    [InlineData(typeof(GameState), 0)]
    [InlineData(typeof(UIPanel), 0)]
    public void Framework_classes_wake_in_the_order_of_their_priorities(Type type, int priority) =>
        Assert.Equal(priority, type.GetCustomAttribute<ExecutionPriorityAttribute>(inherit: true)?.Priority ?? 0);

    [Fact]
    public void The_scenes_table_finds_the_lowest_index_of_a_name()
    {
        // "Boot" stands at 0 and 2 and must give 0. Case matters, an unknown name gives -1, and
        // index 3 is the first one past the end.
        var table = new ScenesInfo(["Boot", "Game", "Boot"]);
        Assert.Equal(0, table.GetScene("Boot"));
        Assert.Equal(1, table.GetScene("Game"));
        Assert.Equal(-1, table.GetScene("game"));
        Assert.Equal("Game", table.GetSceneName(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.GetSceneName(3));
    }

    /// <summary>
    /// Member is built first but must wake last, after the registry at -95, the game flow manager
    /// at -99 and the instance at -100. If creation followed building order, it would find no
    /// registry to join.
    /// </summary>
    [Fact]
    public void Start_up_order_lets_registerables_find_their_manager_whatever_the_hierarchy_order()
    {
        // Built in the reverse of the order in which they must wake.
        w.Host.Scenes.Add("Reversed", (h, _) =>
        {
            h.CreateObject("Member").AddComponent<Member>();
            var registry = h.CreateObject("Managers").AddComponent<DerivedRegistry>();
            SceneObject flow = h.CreateObject("Flow");
            flow.AddComponent<StateMachine>();
            var gameflow = flow.AddComponent<GameflowManager>();
            gameflow.managers = [registry];
            gameflow.startState = h.CreateObject("Start", flow).AddComponent<GameState>();
            gameflow.uiManager = h.CreateObject("UI").AddComponent<Canvas>().SceneObject.AddComponent<UIManager>();
            h.CreateObject("Game").AddComponent<GameInstance>();
        });
        w.Host.LoadScene("Reversed");

        // Asking for the base type finds the derived registry, as subclasses count by default.
        var found = GameInstance.GetManager<Registry>()!;
        Assert.IsType<DerivedRegistry>(found);
        Member registered = Assert.Single(found.RegisteredElements);
        Assert.Equal("Member", registered.Name);
        Assert.Empty(w.Problems());

        // The registry must drop the member when it is destroyed, or it would keep a reference to
        // a dead object.
        w.Host.Destroy(registered.SceneObject);
        w.Frame();
        Assert.Empty(found.RegisteredElements);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void A_registerable_without_its_manager_says_what_is_missing_and_one_destroyed_without_a_game_flow_manager_stays_quiet()
    {
        SceneObject flowObject = w.Create("Flow");
        w.Create("Game").AddComponent<GameInstance>();
        flowObject.AddComponent<StateMachine>();
        // Its managers list is left unset, so the member reaches the game flow manager but finds
        // no Registry in it; the message has to name both.
        flowObject.AddComponent<GameflowManager>();
        w.Create("Lonely").AddComponent<Member>();
        Assert.Contains(w.Problems(), p => p.Contains("'Lonely (Member)' registers with a Registry") && p.Contains("'Flow (GameflowManager)' lists none"));

        using var bare = new TestWorld();
        Member orphan = bare.Create("Orphan").AddComponent<Member>(); // no game flow manager: creation reports it
        // Removes the report made at creation, so that the final check covers the destruction
        // alone.
        bare.Host.Log.Clear();
        bare.Host.Destroy(orphan);
        bare.Frame();
        Assert.Empty(bare.Problems());
    }
}
