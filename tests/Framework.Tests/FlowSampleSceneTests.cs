/*
 * Loads the game's real FlowSample scene from the assets folder and plays it with a scripted
 * pointer. The constructor checks the scene for errors and installs the assets in the world's
 * host; the test then loads the scene, finds objects by path and clicks at the centres of buttons.
 * After each click it compares the game state, the visible panel and the UI manager's current
 * panel, which must change together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tallowind.Platform;
using Tallowind.Platform.Input;
using Tallowind.Platform.SceneFiles;
using Tallowind.Platform.UI;

namespace Tallowind.Framework.Tests;

/// <summary>The sample flow scene of the game's assets, loaded as the game loads it and played by clicking its buttons.</summary>
public sealed class FlowSampleSceneTests : IDisposable
{
    private const string SceneName = "FlowSample";

    private readonly TestWorld w = new();
    private readonly ScriptedInput script = new();
    /// <summary>
    /// The catalog is given both the platform's and the framework's assembly, since the scene uses
    /// components of both, such as RectTransform and GameflowManager.
    /// </summary>
    private readonly SceneAssets assets = SceneAssets.Open(new DiskAssetStore(GameAssets()), new ComponentCatalog([typeof(Host).Assembly, typeof(GameInstance).Assembly]));

    public FlowSampleSceneTests()
    {
        w.Host.Input.Backend = script;
        // Checked before installing, so a fault in the scene file fails here with the list of
        // errors and not later as a missing object.
        Assert.Empty(assets.ErrorsOf(SceneName));
        assets.Install(w.Host);
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The compiler fills in this source file's path at the call, so the assets are found whatever
    /// the working directory is. Callers must leave the argument out.
    /// </summary>
    private static string GameAssets([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../assets"));

    /// <summary>
    /// The first name must belong to exactly one root object, or Single throws; each further name
    /// is a child of the one before. Inactive objects are found too, as the hidden play panel
    /// needs.
    /// </summary>
    private SceneObject Object(string path)
    {
        string[] names = path.Split('/');
        Transform? t = w.Host.AllRootObjects().Single(o => o.Name == names[0]).Transform;
        for (int i = 1; i < names.Length; i++) t = t?.Find(names[i]);
        return t?.SceneObject ?? throw new InvalidOperationException($"The sample scene has no object {path}.");
    }

    /// <summary>
    /// A click takes two frames, one with the button down and one with it up, both at the same
    /// point.
    /// </summary>
    private void Click(Vector2 at)
    {
        script.State.PointerPosition = at;
        script.State.SetMouseButton(0, true);
        w.Frame();
        script.State.SetMouseButton(0, false);
        w.Frame();
    }

    private static Vector2 CentreOf(SceneObject button) => button.GetComponent<RectTransform>()!.WorldRect.Center;

    [Fact]
    public void The_sample_starts_on_its_title_panel_and_its_buttons_switch_the_game_state_and_the_panel()
    {
        w.Host.LoadScene(SceneName);
        w.Frame(3);

        GameflowManager flow = Object("Flow").GetComponent<GameflowManager>()!;
        Assert.Same(GameInstance.Instance, Object("Game").GetComponent<GameInstance>());
        Assert.Same(flow, GameInstance.GameflowMgr);
        Assert.Equal(assets.Project.SceneNames, GameInstance.ScenesInfo!.sceneNames);
        SceneObject titlePanel = Object("UI/Title Panel"), playPanel = Object("UI/Play Panel");
        UIManager ui = Object("UI").GetComponent<UIManager>()!;

        // The machine, the state's Enabled flag, both panels and the UI manager are checked
        // together, since any one of them could lag behind the others.
        void AssertShowing(string state, SceneObject shown, SceneObject hidden)
        {
            Assert.Equal(state, flow.CurrentState?.Name);
            Assert.True(flow.CurrentState!.Enabled);
            Assert.True(shown.ActiveSelf);
            Assert.False(hidden.ActiveSelf);
            Assert.Same(shown.GetComponent<UIPanel>(), ui.CurrentPanel);
        }

        AssertShowing("Title", titlePanel, playPanel);
        Vector2 play = CentreOf(Object("UI/Title Panel/Play Button"));
        // Measured while the play panel is still hidden, so the next click aims at the button's
        // true place and shows that a hidden button ignores it.
        Vector2 back = CentreOf(Object("UI/Play Panel/Back Button"));

        Click(back);   // the back button is on the hidden panel
        AssertShowing("Title", titlePanel, playPanel);

        Click(play);
        AssertShowing("Play", playPanel, titlePanel);
        Assert.False(flow.GetGameState<GameState>()!.Enabled);   // the title state, first in the hierarchy, is off

        Click(play);   // the play button went with its panel
        AssertShowing("Play", playPanel, titlePanel);

        Click(back);
        AssertShowing("Title", titlePanel, playPanel);
        Assert.Empty(w.Problems());
    }
}
