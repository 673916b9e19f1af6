using System.Reflection;
using Tallowind.Framework;
using Tallowind.Modules;
using Tallowind.Platform;
using Tallowind.Platform.SceneFiles;

namespace PeepRush.Game.Tests.Assets;

/// <summary>A component that cannot work without the loading screen among the game instance's persistent managers.</summary>
[RequirePersistentManager(typeof(LoadingScreenManager))]
public sealed class NeedsLoadingScreen : SceneComponent
{
}

/// <summary>
/// Edits of a copy of the game's assets that place a component needing a persistent manager where no game instance
/// that lists one is live. The game instance live in a scene is the first one of the run: the start scene's when it
/// makes one, else the scene's own, which is also all that a run started at the scene (<c>--scene</c>) has. Each edit
/// is refused alike by <c>validate</c> and by loading the scene to play it, naming the file, the component and the manager.
/// </summary>
public sealed class PersistentManagerRuleTests : IDisposable
{
    private const string Boot = "scenes/Boot.scene.json";
    private const string Wordmark = "scenes/Wordmark.scene.json";
    private const string Game = "scenes/Game.scene.json";
    private const string Instance = "templates/flow/GameInstance.template.json";
    private const string Hud = "templates/ui/Hud.template.json";

    private const string BootFlow = "{ \"component\": \"BootSceneGameflow\"";
    private const string GameFlow = "{ \"component\": \"StateMachine\" },";
    private const string Managers = "\"managers\": [\"#loading:ProgressLoadingScreen\"]";
    private const string Level1 = "templates/levels/Level01.template.json";
    private const string LevelOne = "{ \"component\": \"Level\", \"levelIndex\": 1 }";
    private const string HudRoot = "\"id\": \"hud\", \"layer\": \"UI\",\n  \"components\": [ ";
    private const string Needs = "{ \"component\": \"NeedsLoadingScreen\" }, ";

    private static readonly ComponentCatalog Catalog = new([.. GameComponents.Catalog.Types.Select(t => t.Assembly).Distinct(), typeof(NeedsLoadingScreen).Assembly]);

    private readonly AssetCopy copy = new();

    public void Dispose() => copy.Dispose();

    /// <summary>Edits as (file, text found once, what it becomes) pairs; the scene to load; what the fault says, or null for none.</summary>
    public static TheoryData<string[], string, string?> Edits => new()
    {
        // The start scene makes no game instance: a run started there has no persistent managers.
        { [Boot, BootFlow, Needs + BootFlow], "Boot",
            $"{Boot}:20:9: Boot Flow NeedsLoadingScreen: expected a game instance in the scene listing a LoadingScreenManager (a run started at this scene has only the persistent managers it makes), found none" },
        // Neither does the second scene, reached from a start that makes none.
        { [Wordmark, BootFlow, Needs + BootFlow], "Wordmark", "Boot Flow NeedsLoadingScreen: expected a game instance in the scene listing a LoadingScreenManager" },
        // The game scene's own game instance lists no loading screen.
        { [Game, GameFlow, Needs + GameFlow, Instance, Managers, "\"managers\": []"], "Game",
            "Game Flow NeedsLoadingScreen: expected a LoadingScreenManager among the persistent managers of 'Game Instance', found none" },
        // The game scene's lists one, but a run from the start keeps the start scene's game instance, which lists none.
        { [Game, GameFlow, Needs + GameFlow, Boot, "\"objects\": [", "\"objects\": [ { \"use\": \"flow/GameInstance\", \"overrides\": { \".\": { \"GameInstance\": { \"managers\": [] } } } },"], "Game",
            "Game Flow NeedsLoadingScreen: expected a LoadingScreenManager among the persistent managers of 'Game Instance' in the start scene 'Boot' (its game instance is the one live when a run from the start reaches this scene), found none" },
        // A template the scene uses is built into it, and one it refers to is copied into it in play: their lack is the scene's.
        { [Hud, HudRoot, HudRoot.Replace("[ ", "[ " + Needs), Instance, Managers, "\"managers\": []"], "Game",
            $"{Game}:74:9: UI/HUD NeedsLoadingScreen: expected a LoadingScreenManager among the persistent managers of 'Game Instance', found none" },
        { [Level1, LevelOne, Needs + LevelOne, Instance, Managers, "\"managers\": []"], "Game",
            "NeedsLoadingScreen: expected a LoadingScreenManager among the persistent managers of 'Game Instance', found none (in templates/levels/Level01.template.json, copied into this scene)" },
        // Sound: the game scene makes a game instance with its loading screen, and so does the start scene once it makes the same.
        { [Game, GameFlow, Needs + GameFlow], "Game", null },
        { [Game, GameFlow, Needs + GameFlow, Boot, "\"objects\": [", "\"objects\": [ { \"use\": \"flow/GameInstance\" },"], "Game", null },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_component_needing_a_persistent_manager_is_refused_where_no_live_game_instance_lists_one(string[] edits, string scene, string? fault)
    {
        for (int i = 0; i < edits.Length; i += 3) ReplaceOnce(edits[i], edits[i + 1], edits[i + 2]);

        string[] validate = SceneAssets.Open(new DiskAssetStore(copy.Folder), Catalog).CheckAll().Select(Line).ToArray();
        string[] play = Load(scene);

        if (fault is null)
        {
            Assert.Empty(validate);
            Assert.Empty(play);
            return;
        }
        string line = Assert.Single(validate, l => l.Contains(fault, StringComparison.Ordinal));
        Assert.Matches(@"^scenes/\w+\.scene\.json:\d+:\d+: ", line);
        Assert.Contains(line, play);
    }

    /// <summary>The faults that stop the scene from loading, as the host asks when it loads the scene to play it, in a fresh run.</summary>
    private string[] Load(string scene) =>
        SceneAssets.Open(new DiskAssetStore(copy.Folder), Catalog).ErrorsOf(scene).Select(Line).ToArray();

    private string Line(SceneFileError e) => e.ToString().Replace(copy.Folder + "/", "", StringComparison.Ordinal);

    private void ReplaceOnce(string file, string find, string with)
    {
        string text = copy.Read(file);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0 && text.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"'{find}' is not in {file} exactly once");
        copy.Write(file, text[..at] + with + text[(at + find.Length)..]);
    }
}
