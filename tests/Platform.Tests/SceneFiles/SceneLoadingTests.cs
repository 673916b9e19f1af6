/*
 * Checks when a scene load does its work relative to component callbacks, frames and the scene
 * already running. Both tests build scenes in memory, install them into a Host and drive it frame
 * by frame. They read the results from EarlyProbe's notes and from a Gate that counts its passes
 * down.
 */
using Tallowind.Platform.SceneFiles;
using static Tallowind.Platform.Tests.SceneFiles.FileAssets;

namespace Tallowind.Platform.Tests.SceneFiles;

public sealed class SceneLoadingTests
{
    [Fact]
    public void Creation_runs_once_the_whole_scene_is_built_so_every_field_and_reference_is_set()
    {
        // The list is static and outlives a host, so notes from an earlier load must go first.
        EarlyProbe.Order.Clear();
        SceneAssets assets = Scene("""
            { "name": "Probe", "components": [ { "component": "EarlyProbe", "partner": "#gate" } ] },
            { "name": "Gate", "id": "gate", "components": [ { "component": "Gate", "amount": 42, "passes": 0 } ] }
            """);
        using Host host = Load(assets);
        // The probe is listed before the gate it refers to. It would have noted -2 without a
        // partner, or the default 1 if the gate's fields were still unset.
        Assert.Equal(42, Find(host, "Probe").GetComponent<EarlyProbe>()!.partnerAmountSeen);
        host.RunFrame(1f / 60f);
        Assert.Equal(["Probe created", "Probe before first frame"], EarlyProbe.Order);
    }

    [Fact]
    public void An_asynchronous_load_of_a_faulty_scene_fails_before_the_running_scene_is_touched()
    {
        SceneAssets assets = SceneAssets.Open(new MemoryAssetStore()
            .Add("project.json", """{ "scenes": ["Good", "Bad"] }""")
            .Add("scenes/Good.scene.json", """{ "objects": [ { "name": "Runner", "components": [ { "component": "Gate", "passes": 100 } ] } ] }""")
            .Add("scenes/Bad.scene.json", """{ "objects": [ { "name": "Broken", "components": [ { "component": "Gate", "passes": "many" } ] } ] }"""), Catalog);
        using var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        host.LoadScene("Good");
        Gate runner = host.ActiveScene.RootObjects[0].GetComponent<Gate>()!;

        // This call only requests the load; the error surfaces from the next RunFrame.
        host.LoadSceneAsync("Bad");
        var thrown = Assert.Throws<SceneFileException>(() => host.RunFrame(1f / 60f));
        // Column 85 is the opening quote of "many", the value that is no whole number.
        Assert.Contains("scenes/Bad.scene.json:1:85: Broken Gate.passes: expected a whole number", thrown.Message);
        Assert.Equal("Good", host.ActiveScene.Name);
        Assert.True(runner.Exists());
        Assert.Equal(99, runner.passes); // its frame ran before the load was tried at the frame's end
    }
}
