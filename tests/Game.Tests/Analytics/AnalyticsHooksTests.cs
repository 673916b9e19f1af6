/*
 * Plays short levels against the analytics hooks and checks which reports come out, in what order
 * and with what score. Load builds the scene and starts a client that writes to the memory sink; a
 * test then calls Play, ends the level through EndGame or by emptying the crowd, and calls
 * Reports, which stops the client and parses what it wrote. The crowd and the client in use are
 * reached through static members, so Dispose must detach the client and end the world before
 * another test runs.
 */
using Tallowind.Platform.Services;
using System.Text.Json;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Modules.Tests;
using Tallowind.Platform;

namespace PeepRush.Game.Tests.Analytics;

/// <summary>
/// The game's analytics hooks in a small level flow: start → playing → win or lose → start, a crowd of
/// 37 peeps, a crowd number and a door zone. Reports go to memory as a run's analytics output and are read back.
/// </summary>
public sealed class AnalyticsHooksTests : IDisposable
{
    private const int CrowdSize = 37;

    /// <summary>
    /// The fields below are filled in by Load, apart from the world and the sink, so a test must
    /// load a scene before it uses them. The recording stays null unless Load is asked for it.
    /// </summary>
    private readonly TestWorld w = new();
    private readonly MemoryStream sink = new();
    private PlumtideClient client = null!;
    private GameState start = null!;
    private PlayingGameState playing = null!;
    private DoorZone door = null!;
    private LevelManager levels = null!;
    private ScoreManager score = null!;
    private RecordingEvents? recording;

    public void Dispose()
    {
        // Detaching here as well as in Reports covers a test that fails before it reads its
        // reports.
        Plumtide.Use(null);
        w.Dispose();
    }

    /// <summary>
    /// The order matters: the scene is built, one frame lets the start state and the peeps come
    /// alive, and the client starts last. A test that wants to hear the game hooks through its own
    /// subclass passes withRecording and leaves the publisher's hooks out.
    /// </summary>
    private void Load(bool withOmbrell = true, bool withRecording = false)
    {
        ModuleScene.Load(w, s =>
        {
            levels = s.AddManager<LevelManager>();
            score = s.AddManager<ScoreManager>();
            start = s.Gameflow.startState!;
            playing = s.AddState<PlayingGameState>("Playing");
            playing.tileRunner = s.Host.CreateObject("Runner").AddComponent<TileRunner>();
            var win = s.AddState<WinGameState>("Win");
            var lose = s.AddState<LoseGameState>("Lose");
            Connect(start, playing);
            // Playing has two ways out, so each transition is also stored in its own field, where
            // the state can tell win from lose. The other connections need no such field.
            playing.winTransition = Connect(playing, win);
            playing.loseTransition = Connect(playing, lose);
            Connect(win, playing);
            Connect(lose, playing);
            var crowdNumber = s.Host.CreateObject("Crowd Number").AddComponent<CrowdNumber>();
            if (withOmbrell) s.Host.CreateObject("Publisher Analytics").AddComponent<OmbrellEvents>().crowdNumber = crowdNumber;
            if (withRecording) recording = s.Host.CreateObject("Analytics").AddComponent<RecordingEvents>();
            door = s.Host.CreateObject("Door Zone").AddComponent<DoorZone>();
            for (int i = 0; i < CrowdSize; i++) s.Host.CreateObject("Peep " + i).AddComponent<CrowdPeep>();
        });
        w.Frame(); // the start state is entered, the peeps join the crowd
        Assert.Equal(CrowdSize, CrowdPeep.NumPeeps);
        client = AnalyticsOutput.Start(sink, "memory", _ => { });
    }

    private StateTransition Connect(State from, State to)
    {
        var t = w.Create($"{from.Name} to {to.Name}", from.SceneObject).AddComponent<StateTransition>();
        t.targetState = to;
        return t;
    }

    /// <summary>
    /// Counts the handlers on the host's door event. A test compares the count before play with the
    /// one after it, so a hook that stayed subscribed would show up as a higher number.
    /// </summary>
    private int DoorListeners() => HostEvents.Of<DoorZone>(w.Host).HandlerCount;

    private void Play() => Assert.True(GameInstance.GameflowMgr!.SwitchGameState(playing));

    /// <summary>Takes peeps out of the crowd, first through the door if asked, until <paramref name="left"/> remain.</summary>
    private void RemovePeeps(int left, bool throughTheDoor)
    {
        // The argument is how many peeps stay, not how many go: from 37, a call with 30 removes
        // seven. The loop ends only because RemovePeep lowers NumPeeps at once, and it takes the
        // last peep of the list each time.
        while (CrowdPeep.NumPeeps > left)
        {
            CrowdPeep peep = CrowdPeep.CrowdPeeps[^1];
            // The door must hear of the peep while it is still in the crowd. Removal then counts
            // as damage only for a peep that did not go through the door.
            if (throughTheDoor) door.PeepInZone(peep);
            peep.RemovePeep(isDamage: !throughTheDoor, manualRemovalUpdate: false);
        }
    }

    /// <summary>
    /// Can be called once per client, since it stops it. The sink is read only after Stop has
    /// returned true, when the writer has finished; before that, reports could still be waiting in
    /// the queue.
    /// </summary>
    private List<JsonElement> Reports()
    {
        Plumtide.Use(null);
        Assert.True(client.Stop(TimeSpan.FromSeconds(5)));
        return PlumtideLog.Read(new StringReader(System.Text.Encoding.UTF8.GetString(sink.ToArray())), "memory");
    }

    /// <summary>
    /// A JSON null turns into empty text, so a start report without outcome and score would end in
    /// two spaces, which TrimEnd removes to leave "game_started". A finish gives, for example,
    /// "game_finished win 37".
    /// </summary>
    private static string Shape(JsonElement r) =>
        $"{r.GetProperty("kind").GetString()} {r.GetProperty("outcome")} {r.GetProperty("score")}".TrimEnd();

    // How the level ends: "W" (won at once, crowd in play), "push fail" (lost with peeps left),
    // "door" (the whole crowd went through the door), "crushed" (the whole crowd lost on the way).
    public static TheoryData<string, int, string> Endings => new()
    {
        { "W", CrowdSize, $"game_finished win {CrowdSize}" },
        { "push fail", 12, "game_finished lose 12" },
        { "door", 0, $"game_finished win {CrowdSize}" }, // what the level achieved: every peep reached the door
        { "crushed", 0, "game_finished lose 0" },
    };

    /// <summary>
    /// Only "push fail" uses the peepsLeft number: 25 of the 37 are crushed and the remaining 12
    /// are the score. In both cases that empty the crowd no call to EndGame is made, so the level
    /// has to end by itself when the last peep goes.
    /// </summary>
    [Theory, MemberData(nameof(Endings))]
    public void Each_game_reports_its_start_and_its_finish_with_the_score_achieved(string ending, int peepsLeft, string finish)
    {
        Load();
        // Taken before Play, so that handlers which were there from loading do not count against
        // the hooks.
        int listeners = DoorListeners();
        Play();
        switch (ending)
        {
            case "W": playing.EndGame(true); break;
            case "push fail": RemovePeeps(peepsLeft, throughTheDoor: false); playing.EndGame(false); break;
            case "door": RemovePeeps(0, throughTheDoor: true); break;
            default: RemovePeeps(0, throughTheDoor: false); break;
        }

        Assert.Equal(["game_started", finish], Reports().Select(Shape));
        Assert.Equal(listeners, DoorListeners()); // the door is heard only during play
    }

    [Fact]
    public void A_replayed_level_reports_a_new_start_and_counts_the_door_afresh()
    {
        Load();
        Level template = w.Host.CreateTemplate("Level").AddComponent<Level>();
        template.levelIndex = 4;
        levels.LoadLevel(template);
        Play();
        RemovePeeps(30, throughTheDoor: true);
        RemovePeeps(0, throughTheDoor: false); // 7 at the door, then the rest crushed: still a win
        Play();
        // The crowd is already empty in this second game, so a score other than 0 could only be
        // the seven door peeps carried over from the first.
        playing.EndGame(false);

        List<JsonElement> reports = Reports();
        Assert.Equal(["game_started", "game_finished win 7", "game_started", "game_finished lose 0"], reports.Select(Shape));
        Assert.All(reports, r => Assert.Equal("4", r.GetProperty("level").GetString())); // the client fills in the level
    }

    [Fact]
    public void The_game_hooks_hear_each_state_through_a_subclass_and_the_base_hooks_report_nothing()
    {
        Load(withOmbrell: false, withRecording: true);
        levels.LoadLevel(w.Host.CreateTemplate("Level").AddComponent<Level>());
        score.AddScore(5f);
        Play();
        playing.EndGame(true);
        Play();
        playing.EndGame(false);

        // Loading and scoring happen before play and must be heard too. The list also fixes that
        // each start comes before its own ending and that the second game is heard like the first.
        Assert.Equal(["level", "score", "starts", "win", "starts", "lose"], recording!.heard);
        Assert.Empty(Reports());
    }

    [Fact]
    public void Plain_game_hooks_in_a_scene_without_a_score_report_nothing()
    {
        ModuleScene.Load(w, s =>
        {
            levels = s.AddManager<LevelManager>();
            s.Host.CreateObject("Analytics").AddComponent<AnalyticsEvents>();
        });
        // This test builds its own scene without Load, so it has to start the client itself;
        // Reports would otherwise have none to stop.
        client = AnalyticsOutput.Start(sink, "memory", _ => { });
        w.Frame();
        levels.LoadLevel(w.Host.CreateTemplate("Level").AddComponent<Level>());
        Assert.Empty(Reports());
        Assert.Empty(w.Problems());
    }

    private sealed class RecordingEvents : AnalyticsEvents
    {
        /// <summary>
        /// The overrides only append a word, so the list holds the calls in the order they came.
        /// </summary>
        public readonly List<string> heard = new();

        protected override void OnNewLevelLoaded(LevelManager levelMgr) => heard.Add("level");
        protected override void OnScoreChanged(ScoreManager scoreMgr) => heard.Add("score");
        protected override void OnGameStarts() => heard.Add("starts");
        protected override void OnGameWin() => heard.Add("win");
        protected override void OnGameLose() => heard.Add("lose");
    }
}
