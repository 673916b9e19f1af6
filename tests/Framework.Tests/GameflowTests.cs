/*
 * Tests the path from a game-state change to the panel on screen. FlowScene builds the game
 * objects, and each test adds states, transitions and panels in the configure callback, before the
 * scene's start-up. The first frame enters the start state; after that SwitchGameState moves along
 * transitions, and the UI manager follows with the panel. States, transitions and panels write to
 * one shared log, so a test can compare the order of exit, transition, enter and panel changes.
 * The other tests cover lookups through GameInstance and the reports on a wrong set-up.
 */
using Tallowind.Platform;

namespace Tallowind.Framework.Tests;

public sealed class GameflowTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_game_flow_manager_enters_its_start_state_before_the_first_frame_showing_only_its_panel()
    {
        StartState start = null!;
        PlayState play = null!;
        GameState machineStart = null!;
        FlowScene scene = FlowScene.Load(w, s =>
        {
            start = s.AddState<StartState>("Start");
            play = s.AddState<PlayState>("Play");
            machineStart = s.AddState<GameState>("Other");
            s.Machine.startState = machineStart; // the game flow manager's start state takes its place
            s.Gameflow.startState = start;
        });
        Assert.Same(scene.Gameflow, GameInstance.GameflowMgr);
        // Loading only prepares the scene: no state is current until a frame has run.
        Assert.Null(scene.Gameflow.CurrentState);
        Assert.All(scene.UI.SceneObject.Transform.Children, p => Assert.False(p.SceneObject.ActiveSelf)); // panels start hidden

        w.Frame();

        Assert.Same(start, scene.Gameflow.CurrentState);
        // "Other", the machine's own start state, must not appear at all, not even entered and
        // left again.
        Assert.Equal(["enter Start", "show Start panel"], scene.Log);
        Assert.Same(start.uiPanel, scene.UI.CurrentPanel);
        Assert.True(start.uiPanel!.SceneObject.ActiveSelf);
        Assert.False(play.uiPanel!.SceneObject.ActiveSelf);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void A_game_state_change_leaves_runs_the_transition_enters_then_changes_the_panel()
    {
        StartState start = null!;
        PlayState play = null!;
        GameState quiet = null!;
        GameState samePanel = null!;
        FlowScene scene = FlowScene.Load(w, s =>
        {
            start = s.AddState<StartState>("Start");
            play = s.AddState<PlayState>("Play");
            samePanel = s.AddState<GameState>("Same", withPanel: false);
            quiet = s.AddState<GameState>("Quiet", withPanel: false);
            // Two states share one panel here, so the change from Play to Same has nothing to show
            // or hide.
            samePanel.uiPanel = play.uiPanel;
            s.Connect(start, play);
            s.Connect(play, samePanel);
            // The three transitions form a chain in the order of the switches below, since a
            // switch without a transition from the current state is refused.
            s.Connect(samePanel, quiet);
            s.Gameflow.startState = start;
        });
        w.Frame();
        // Start's entries are dropped so that each comparison below covers one switch only.
        scene.Log.Clear();

        Assert.True(scene.Gameflow.SwitchGameState(play));
        // The state change is complete before the UI is touched, so code run on entering Play
        // still sees the Start panel on screen.
        Assert.Equal(["exit Start", "execute Start to Play", "enter Play", "hide Start panel", "show Play panel"], scene.Log);
        scene.Log.Clear();

        // With exact types only, Start and Play are passed over as subclasses, and Same comes
        // before Quiet in the hierarchy.
        Assert.True(scene.Gameflow.SwitchGameState<GameState>(considerSubclasses: false)); // the first plain game state: Same
        Assert.Equal(["exit Play", "execute Play to Same", "enter Same"], scene.Log); // its panel is already shown
        scene.Log.Clear();

        Assert.True(scene.Gameflow.SwitchGameState(quiet));
        Assert.Equal(["exit Same", "execute Same to Quiet", "enter Quiet", "hide Play panel"], scene.Log); // no panel: none shown
        Assert.Null(scene.UI.CurrentPanel);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void Game_states_are_found_by_type_in_hierarchy_order_and_a_missing_one_is_refused()
    {
        WinState win = null!;
        LoseState lose = null!;
        FlowScene scene = FlowScene.Load(w, s =>
        {
            var start = s.AddState<StartState>("Start");
            var play = s.AddState<PlayState>("Play");
            win = s.AddState<WinState>("Win");
            lose = s.AddState<LoseState>("Lose");
            s.Connect(start, play);
            s.Gameflow.startState = start;
        });
        w.Frame();

        // Win is a kind of EndState and comes before Lose. No object is exactly an EndState, so
        // the exact lookup on the next line gives null.
        Assert.Same(win, scene.Gameflow.GetGameState<EndState>());
        Assert.Null(scene.Gameflow.GetGameState<EndState>(considerSubclasses: false));
        Assert.Same(lose, scene.Gameflow.GetGameState<LoseState>(considerSubclasses: false));
        // Every state here is a GameState, so the first in the hierarchy is returned.
        Assert.IsType<StartState>(scene.Gameflow.GetGameState<GameState>());

        scene.Log.Clear();
        Assert.False(scene.Gameflow.SwitchGameState<EndState>(considerSubclasses: false)); // no such state: a change to none
        Assert.False(scene.Gameflow.SwitchGameState<WinState>()); // no transition from Start
        // An empty log shows that a refused switch stops before the current state is even left.
        Assert.Empty(scene.Log);
        Assert.IsType<StartState>(scene.Gameflow.CurrentState);
    }

    [Fact]
    public void A_state_that_moves_on_while_it_is_entered_leaves_the_new_states_panel_on_screen()
    {
        PlayState play = null!;
        WinState win = null!;
        FlowScene scene = FlowScene.Load(w, s =>
        {
            var start = s.AddState<StartState>("Start");
            play = s.AddState<PlayState>("Play");
            win = s.AddState<WinState>("Win");
            s.Connect(start, play);
            s.Connect(play, win);
            s.Gameflow.startState = start;
        });
        w.Frame();
        // Added after the listener from AddState, so "enter Play" is logged first and the switch
        // to Win then runs inside the outer switch to Play.
        play.onEnter.AddListener(() => scene.Gameflow.SwitchGameState(win));
        scene.Log.Clear();

        // The outer call still reports success, although the game has moved on to Win by the time
        // it returns.
        Assert.True(scene.Gameflow.SwitchGameState(play));

        // The Play panel never appears in the log. Showing it when the outer switch resumes would
        // put the panel of a state already left over that of Win.
        Assert.Equal(["exit Start", "execute Start to Play", "enter Play", "exit Play", "execute Play to Win", "enter Win",
            "hide Start panel", "show Win panel"], scene.Log);
        Assert.Same(win, scene.Gameflow.CurrentState);
        Assert.Same(win.uiPanel, scene.UI.CurrentPanel);
        Assert.False(play.uiPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Lookups_by_type_allocate_nothing()
    {
        FlowScene scene = FlowScene.Load(w, s =>
        {
            s.Gameflow.startState = s.AddState<StartState>("Start");
            s.AddState<PlayState>("Play");
            s.AddState<WinState>("Win");
            // Registry and persistent manager are derived types, so the lookups have to go through
            // the subclass comparison and not just an exact match.
            var registry = s.Host.CreateObject("Registry").AddComponent<DerivedRegistry>();
            s.Gameflow.managers = [registry];
            s.Instance.managers = [s.Host.CreateObject("Persistent", s.Instance.SceneObject).AddComponent<DerivedPersistent>()];
        });
        // Covers hits and, in its last line, a miss, since either path could allocate.
        void LookUp()
        {
            Assert.NotNull(GameInstance.GetManager<Registry>());
            Assert.NotNull(GameInstance.GetPersistentManager<PlainPersistent>());
            Assert.NotNull(scene.Gameflow.GetGameState<EndState>());
            Assert.Null(scene.Gameflow.GetManager<Registry>(considerSubclass: false));
        }
        // A first round outside the measurement keeps one-time costs, such as compiling and
        // filling caches, out of the count.
        LookUp();

        // Over a thousand rounds even one small allocation in a lookup would give a total above
        // zero.
        Assert.Equal(0, Allocations.Of(() => { for (int i = 0; i < 1000; i++) LookUp(); }));
    }

    [Fact]
    public void A_scene_bound_button_moves_the_game_on_along_a_transition_only()
    {
        StartState start = null!;
        PlayState play = null!;
        WinState win = null!;
        var button = new SceneEvent();
        var cheat = new SceneEvent();
        FlowScene scene = FlowScene.Load(w, s =>
        {
            start = s.AddState<StartState>("Start");
            play = s.AddState<PlayState>("Play");
            win = s.AddState<WinState>("Win");
            s.Connect(start, play);
            s.Gameflow.startState = start;
            // The event stores the target, the method's name and the state to pass, as scene data
            // would; nameof keeps the name right if the method is renamed.
            button.Bind(s.Gameflow, nameof(GameflowManager.SwitchGameStateNoReturn), play);
            cheat.Bind(s.Gameflow, nameof(GameflowManager.SwitchGameStateNoReturn), win);
        });
        w.Frame();

        // No transition leads from Start to Win, so the event runs but the state stays. The
        // button's event uses the same method with a connected state and succeeds.
        cheat.Invoke();
        Assert.Same(start, scene.Gameflow.CurrentState);
        button.Invoke();
        Assert.Same(play, scene.Gameflow.CurrentState);
        Assert.Same(play.uiPanel, scene.UI.CurrentPanel);
    }

    [Fact]
    public void Controllers_and_the_character_are_found_through_the_game_instance_only_as_the_type_asked_for()
    {
        PlayerController player = null!;
        Character character = null!;
        FlowScene.Load(w, s =>
        {
            s.Gameflow.startState = s.AddState<StartState>("Start");
            player = s.Host.CreateObject("Player").AddComponent<PlayerController>();
            character = s.Host.CreateObject("Hero").AddComponent<Character>();
            // The character is reached only through the player controller, so this link is what
            // GetCharacter depends on.
            player.controlledCharacter = character;
            s.Gameflow.playerController = player;
        });

        // No frame has run yet: these lookups work as soon as the scene is loaded.
        Assert.Same(player, GameInstance.GetPlayerController<PlayerController>());
        Assert.Null(GameInstance.GetPlayerController<HandlingController>()); // found, but not that kind
        Assert.Same(character, GameInstance.GetCharacter<Character>());
        Assert.Null(GameInstance.GetCameraController<CameraController>()); // none configured
        Assert.IsType<UIManager>(GameInstance.GetUIManager<UIManager>());
        Assert.IsType<GameflowManager>(GameInstance.GetGameflowManager<GameflowManager>());

        // The character's own object is left alone; the lookup gives null because the way to it is
        // broken.
        w.Host.Destroy(player.SceneObject);
        w.Frame();
        Assert.Null(GameInstance.GetCharacter<Character>()); // its player controller is gone
    }

    [Fact]
    public void A_game_flow_manager_without_a_game_instance_or_state_machine_says_so()
    {
        SceneObject flow = w.Create("Flow");
        flow.AddComponent<GameflowManager>();
        Assert.Contains(w.Problems(), p => p.Contains("no game instance is live"));

        // With an instance now live, only the missing state machine is left to report, and
        // clearing the log next removes the first manager's messages.
        w.Create("Game").AddComponent<GameInstance>();
        w.Host.Log.Clear();
        w.Create("Flow 2").AddComponent<GameflowManager>();
        Assert.Contains(w.Problems(), p => p.Contains("'Flow 2 (GameflowManager)' needs a state machine on its own object"));
    }
}
