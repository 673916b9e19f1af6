/*
 * Tests how a ScoreManager counts, announces and resets its score, and how scorables act on it.
 * Load builds a scene with a ResetableManager and a score manager, and puts a Resetable on the
 * score manager's own object, which is what lets a reset reach the score. Listen turns the three
 * score events into lines of text in the shared list events, so a test can compare their order and
 * values at once.
 */
using System.Globalization;
using Tallowind.Platform;

namespace Tallowind.Modules.Tests.Score;

public sealed class ScoreTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly List<string> events = new();
    private ScoreManager score = null!;
    private Resetable scoreReset = null!;

    public void Dispose() => w.Dispose();

    private ModuleScene Load(Action<ModuleScene>? configure = null) => ModuleScene.Load(w, s =>
    {
        s.AddManager<ResetableManager>();
        score = s.AddManager<ScoreManager>("Score");
        scoreReset = score.SceneObject.AddComponent<Resetable>();
        configure?.Invoke(s);
    });

    /// <summary>
    /// Called after the starting score is set, so that setting it leaves no line in events.
    /// </summary>
    private void Listen()
    {
        score.onScoreChanged += m => events.Add("changed " + Show(m.CurrentScore));
        score.onScoreAdded += (_, gain) => events.Add("added " + Show(gain));
        score.onScoreMultiplied += (_, factor) => events.Add("multiplied " + Show(factor));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point that the expected strings use, whatever the
    /// machine's settings.
    /// </summary>
    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    // start: the score before the operation (-1 is a fresh manager); op: "+x", "*x" or "reset".
    public static TheoryData<float, string, float, string[]> Operations => new()
    {
        { -1f, "+5", 4f, ["changed 4", "added 5"] },                 // an unset score counts from -1
        { -1f, "reset", 0f, ["changed 0"] },                          // the first reset sets and announces 0
        { 0f, "reset", 0f, [] },
        { 7f, "+0", 7f, [] },                                         // nothing at all, not even the added event
        { 0f, "+1E-07", 1e-7f, ["changed 1E-07", "added 1E-07"] },  // the tolerance is relative: tiny gains count
        { 0f, "+1E-45", 0f, [] },                                     // below 8 x the smallest float: counted as 0
        { 1000000f, "+0.5", 1000000f, ["added 0.5"] },               // too small a change to announce, yet added
        { 3f, "*1", 3f, ["multiplied 1"] },
        { 0f, "*2", 0f, ["multiplied 2"] },
        { 3f, "*2", 6f, ["changed 6", "multiplied 2"] },
        { 3f, "*-0.5", -1.5f, ["changed -1.5", "multiplied -0.5"] },
    };

    /// <summary>
    /// The row with a million shows that an ignored change is not stored either: 1000000.5 fits in
    /// a float, yet the score must stay exactly 1000000.
    /// </summary>
    [Theory, MemberData(nameof(Operations))]
    public void Only_real_changes_are_announced_and_before_the_operations_own_event(float start, string op, float expected, string[] expectedEvents)
    {
        Load();
        // A new manager already holds -1, so those rows leave the score unassigned.
        if (start != -1f) score.CurrentScore = start;
        Listen();

        if (op == "reset") w.Host.FindFirst<ResetableManager>()!.ResetAll();
        else
        {
            // The first character picks the operation and the rest is the number, so "*-0.5"
            // multiplies by -0.5.
            float value = float.Parse(op[1..], CultureInfo.InvariantCulture);
            if (op[0] == '+') score.AddScore(value);
            else score.MultiplyScore(value);
        }

        Assert.Equal(expected, score.CurrentScore);
        Assert.Equal(expectedEvents, events);
    }

    [Fact]
    public void Scorables_register_and_change_the_score_by_their_configured_or_given_amounts()
    {
        ScorableAdd coin = null!;
        ScorableMult doubler = null!;
        Load(s =>
        {
            coin = s.Host.CreateObject("Coin").AddComponent<ScorableAdd>();
            coin.scoreGain = 10f;
            doubler = s.Host.CreateObject("Doubler").AddComponent<ScorableMult>();
            doubler.scoreMultiplier = 2f;
        });
        // Brings the fresh score from -1 to 0; without it the first pickup would give 9, not 10.
        scoreReset.OnReset();
        Assert.Same(score, coin.ScoreMgr);
        Assert.Equal(new Scorable[] { coin, doubler }, score.RegisteredElements);

        var pickedUp = new SceneEvent();
        pickedUp.Bind(coin, nameof(ScorableAdd.Trigger)); // as scene data binds it
        pickedUp.Invoke();
        doubler.Trigger();
        coin.ManualTrigger(5f);
        doubler.ManualTrigger(0.5f);

        // Step by step: 0 + 10 = 10, 10 x 2 = 20, 20 + 5 = 25, 25 x 0.5 = 12.5.
        Assert.Equal((10f * 2f + 5f) * 0.5f, score.CurrentScore);
        doubler.SceneObject.Destroy();
        w.Frame();
        Assert.Equal(new Scorable[] { coin }, score.RegisteredElements);
    }

    [Fact]
    public void Without_a_resetable_on_its_object_the_manager_is_never_reset()
    {
        ScoreManager plain = null!;
        Load(s => plain = s.AddManager<ScoreManager>("Plain score"));
        w.Host.FindFirst<ResetableManager>()!.ResetAll();
        Assert.Equal(-1f, plain.CurrentScore);
        // Shows that the reset did run: the manager with a Resetable beside it went from -1 to 0.
        Assert.Equal(0f, score.CurrentScore);
    }
}
