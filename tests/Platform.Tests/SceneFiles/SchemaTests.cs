/*
 * Checks the JSON schemas that SchemaWriter produces from the component catalog, the project
 * settings and the template names. The test writes the schemas, parses the scene schema and walks
 * its "$defs" to compare names and enums with the FileAssets project and components.
 */
using System.Text.Json;
using Tallowind.Platform.SceneFiles;
using static Tallowind.Platform.Tests.SceneFiles.FileAssets;

namespace Tallowind.Platform.Tests.SceneFiles;

public sealed class SchemaTests
{
    [Fact]
    public void The_scene_schema_describes_every_component_field_and_the_projects_layers_tags_and_templates()
    {
        // The template lies in a subfolder, so its name has to keep the folder and lose the file
        // ending: "tiles/Bonus".
        SceneAssets assets = Open(("templates/tiles/Bonus.template.json", "{ \"name\": \"Bonus\" }"));
        var writer = new SchemaWriter(Catalog, assets.Project, assets.TemplateNames());
        Dictionary<string, string> files = writer.WriteAll().ToDictionary(f => f.File, f => f.Text);
        Assert.Equal([SchemaWriter.SceneSchemaFile, SchemaWriter.TemplateSchemaFile, SchemaWriter.ProjectSchemaFile], files.Keys);

        using JsonDocument scene = JsonDocument.Parse(files[SchemaWriter.SceneSchemaFile]);
        JsonElement defs = scene.RootElement.GetProperty("$defs");
        JsonElement allKinds = defs.GetProperty("component:AllKinds").GetProperty("properties");
        string[] fields = allKinds.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Contains("onCount", fields);
        Assert.Contains("curve", fields);
        // Both runtimeOnly, which is marked NotCopied, and the delegate step are public fields,
        // yet neither may be offered as scene data.
        Assert.DoesNotContain("runtimeOnly", fields);
        Assert.DoesNotContain("step", fields);
        // Event fields point to one shared definition instead of repeating it.
        Assert.Equal("#/$defs/event", allKinds.GetProperty("onCount").GetProperty("$ref").GetString());
        Assert.Equal(["Add", "Multiply", "Remove"], allKinds.GetProperty("kind").GetProperty("enum").EnumerateArray().Select(e => e.GetString()));

        // The layer definition offers alternatives, and the one at index 1 lists the layer names.
        Assert.Contains("Peep", defs.GetProperty("layer").GetProperty("anyOf")[1].GetProperty("enum").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains("Finish", defs.GetProperty("tag").GetProperty("enum").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["tiles/Bonus"], defs.GetProperty("templateUse").GetProperty("properties").GetProperty("use").GetProperty("enum").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains("AllKinds", defs.GetProperty("component").GetProperty("properties").GetProperty("component").GetProperty("enum").EnumerateArray().Select(e => e.GetString()));
    }
}
