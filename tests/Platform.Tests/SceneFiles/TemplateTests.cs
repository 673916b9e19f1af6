/*
 * Checks how templates are loaded, nested, copied and overridden. The first two tests read the
 * Example folder from disk and run frames, so that bound calls leave totals to compare; the last
 * two use small scenes in memory and look at values straight after loading. Throughout, a use of a
 * template must own its objects, references and values, so that changing or running one copy
 * leaves the template and the other copies as they were.
 */
using System.Runtime.CompilerServices;
using Tallowind.Platform.SceneFiles;
using static Tallowind.Platform.Tests.SceneFiles.FileAssets;

namespace Tallowind.Platform.Tests.SceneFiles;

public sealed class TemplateTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and the Example folder is looked up
    /// beside it. The source tree must therefore be present at that path when the tests run.
    /// </summary>
    private static string ExampleFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Example");

    [Fact]
    public void The_example_scene_loads_with_its_nested_templates_and_runs_headless()
    {
        SceneAssets assets = SceneAssets.Open(new DiskAssetStore(ExampleFolder()), Catalog);
        // CheckAll covers the example's files before anything is built, so a broken fixture fails
        // here with its own messages.
        Assert.Empty(assets.CheckAll());
        using var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        host.LoadScene("Run");
        // A Gate fires at most once per frame while it has passes left, so the totals below depend
        // on frames having run.
        host.RunFrames(3);

        SceneObject tile1 = Find(host, "Track/Tile 1"), tile2 = Find(host, "Track/Tile 2");
        Assert.Equal(9, tile1.Layer); // "Ground" in the example project
        Assert.Equal(10f, tile2.Transform.Position.Z);
        Wall wall1 = Find(host, "Track/Tile 1/Bonus Wall").GetComponent<Wall>()!;
        Wall wall2 = Find(host, "Track/Tile 2/Bonus Wall").GetComponent<Wall>()!;

        // References inside a template point into the copy they belong to, never into the template or another copy.
        Assert.Same(Find(host, "Track/Tile 1/Bonus Wall/Gate Left").GetComponent<Gate>(), wall1.left);
        Assert.Equal(5, wall1.left!.amount); // the tile's override of the wall template
        Assert.Same(Find(host, "Track/Tile 1/Bonus Wall/Counter").Transform, wall1.marker);

        // Bound calls ran headless: each wall's own counter, and the scene's score through an override.
        Assert.Equal(5 + 3, Find(host, "Track/Tile 1/Bonus Wall/Counter").GetComponent<Tally>()!.total);
        Assert.Equal(5, Find(host, "Track/Tile 2/Bonus Wall/Counter").GetComponent<Tally>()!.total); // an override replaces the template's calls
        Assert.Equal(4, Find(host, "Score").GetComponent<Tally>()!.total);
        Assert.NotSame(wall1.left, wall2.left);

        Wall spawner = Find(host, "Spawner").GetComponent<Wall>()!;
        // This reference starts outside the template and ends at an object inside one particular
        // use of it, so it must find the End of Tile 1 and not that of Tile 2.
        Assert.Same(tile1.Transform.Children.Single(c => c.SceneObject.Name == "End"), spawner.marker);
        Assert.Same(wall1.left, spawner.left);
        // The field holds the template itself, not a copy placed in the scene.
        Assert.True(spawner.spawnTemplate!.IsTemplate);
        Assert.Equal("Bonus Wall", spawner.spawnTemplate.Name);
    }

    [Fact]
    public void A_loaded_template_is_an_inactive_object_whose_copies_come_alive()
    {
        SceneAssets assets = SceneAssets.Open(new DiskAssetStore(ExampleFolder()), Catalog);
        using var host = new Host();
        host.Log.Output = null;
        SceneObject template = assets.LoadTemplate(host, "tiles/BonusTile");
        Assert.True(template.IsTemplate);
        // A second request on the same host returns the same object instead of building the
        // template again.
        Assert.Same(template, assets.LoadTemplate(host, "tiles/BonusTile"));

        SceneObject copy = host.Instantiate(template);
        host.RunFrame(1f / 60f);
        Assert.True(copy.ActiveInHierarchy);
        // The children are taken by position: the third child of the tile's second child.
        // Reordering the objects in the example template would break this lookup.
        Tally counter = copy.Transform.GetChild(1).GetChild(2).SceneObject.GetComponent<Tally>()!;
        Assert.Equal(8, counter.total);
        // The template's counter stays at 0: the copy's events call the copy's own counter, and
        // the inactive template runs no frames itself.
        Assert.Equal(0, template.Transform.GetChild(1).GetChild(2).SceneObject.GetComponent<Tally>()!.total);
    }

    [Fact]
    public void An_override_of_a_data_value_changes_that_use_only_even_where_copies_share_the_templates_value()
    {
        // The "." key addresses the root object of the use. Overrides merge field by field: A gets
        // the new label but keeps the template's weight of 3, and its range takes min 5 while max
        // stays at the constructor's 2.
        SceneAssets assets = Scene("""
            { "use": "Kinds", "name": "A", "overrides": { ".": { "AllKinds": { "settings": { "label": "changed" }, "range": { "min": 5 } } } } },
            { "use": "Kinds", "name": "B" }
            """,
            ("templates/Kinds.template.json", """{ "name": "Kinds", "components": [ { "component": "AllKinds", "settings": { "weight": 3 } } ] }"""));
        using Host host = Load(assets);
        AllKinds a = Find(host, "A").GetComponent<AllKinds>()!, b = Find(host, "B").GetComponent<AllKinds>()!;
        SceneObject template = assets.LoadTemplate(host, "Kinds");
        Assert.Equal(("changed", 3f, 5, 2), (a.settings.label, a.settings.weight, a.range.min, a.range.max));
        // B shares the template and has no overrides, so a label of "changed" here would mean that
        // A's override had been written into a shared Settings object.
        Assert.Equal(("none", 3f, 1), (b.settings.label, b.settings.weight, b.range.min));
        Assert.Equal("none", template.GetComponent<AllKinds>()!.settings.label);
    }

    [Fact]
    public void Overrides_reach_objects_of_nested_templates_and_set_their_values_on_that_use_only()
    {
        // Keys in "overrides" are paths below the use. Under a path, object values such as
        // "active" and "tag" stand beside component names such as "Gate", which hold that
        // component's fields. B shows that a use may also add components and children of its own.
        SceneAssets assets = Scene("""
            { "use": "Pair", "name": "A", "overrides": { ".": { "layer": "UI" }, "Second": { "active": false, "tag": "Finish", "Gate": { "passes": 0 } } } },
            { "use": "Pair", "name": "B", "components": [ { "component": "Tally" } ], "children": [ { "name": "Extra" } ] }
            """,
            ("templates/Pair.template.json", """{ "name": "Pair", "children": [ { "use": "One" }, { "use": "One", "name": "Second" } ] }"""),
            ("templates/One.template.json", """{ "name": "One", "components": [ { "component": "Gate", "amount": 9 } ] }"""));
        Assert.Empty(assets.ErrorsOf("Main"));
        using Host host = Load(assets);
        SceneObject a = Find(host, "A"), b = Find(host, "B");
        Assert.Equal(5, a.Layer);
        Assert.Equal(0, b.Layer);
        Assert.False(Find(host, "A/Second").ActiveSelf);
        Assert.Equal("Finish", Find(host, "A/Second").Tag);
        // No frame has run yet, so passes still holds the loaded value: 0 from the override in A,
        // and the default 1 in B.
        Assert.Equal(0, Find(host, "A/Second").GetComponent<Gate>()!.passes);
        Assert.Equal(1, Find(host, "B/Second").GetComponent<Gate>()!.passes);
        // The first nested use gives no name, so it takes "One" from its template, along with the
        // amount of 9.
        Assert.Equal(9, Find(host, "B/One").GetComponent<Gate>()!.amount);
        Assert.NotNull(b.GetComponent<Tally>());
        // Children added by the use come after those of the template.
        Assert.Equal(["One", "Second", "Extra"], b.Transform.Children.Select(c => c.SceneObject.Name));
    }
}
