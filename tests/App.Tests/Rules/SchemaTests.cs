/*
 * Runs the schema command once per test on a private copy of the game's assets, then judges files
 * of that copy by the schemas it wrote. The test framework builds a new instance for each test, so
 * an edit made by one test never reaches another. Evaluate picks the schema from a file's suffix
 * and returns a flat result list; Failing and Faults narrow that list to the places with errors
 * and to a readable message.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using PeepRush.App.Cli;

namespace PeepRush.App.Tests.Rules;

/// <summary>
/// The JSON Schemas that <c>schema</c> writes, checked with a JSON Schema library: every file of the game's assets
/// keeps to them, they carry validate's bounds so an editor refuses what validate would, and every field says
/// in a line what it takes.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class SchemaTests : IDisposable
{
    /// <summary>
    /// The parser throws on comments and trailing commas by default, and these options let asset
    /// files contain both.
    /// </summary>
    private static readonly JsonDocumentOptions Jsonc = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string folder = Path.Combine(Path.GetTempPath(), $"peeprush-schema-{Guid.NewGuid():N}");
    private readonly Dictionary<string, JsonSchema> schemas = new();

    public SchemaTests()
    {
        // The copy has to exist before the command runs, because the tests read the schemas from
        // the copy's own schema folder.
        GameRuleTests.Copy(GameRuleTests.AssetsFolder(), folder);
        (int status, _, string error) = ConsoleCapture.Run(() => CommandLine.Run(["schema", folder]));
        Assert.True(status == 0, error);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Every_asset_file_keeps_to_the_schema_its_kind_names()
    {
        var files = Directory.GetFiles(Path.Combine(folder, "scenes"), "*.scene.json")
            .Concat(Directory.GetFiles(Path.Combine(folder, "templates"), "*.template.json", SearchOption.AllDirectories))
            .Append(Path.Combine(folder, "project.json")).ToList();
        // A wrong folder or pattern would leave the loop nothing to check and the test would pass,
        // so the count is held above a floor.
        Assert.True(files.Count > 50);

        foreach (string file in files)
        {
            EvaluationResults results = Evaluate(file);
            Assert.True(results.IsValid, $"{file}: {Faults(results)}");
        }
    }

    /// <summary>
    /// Each case swaps one piece of text, then expects the schema to fail at the given place and
    /// validate to exit with 1. The case that deletes trackBuilder points at /components/1: a
    /// missing property has no place of its own, so the error falls on the object that lacks it.
    /// </summary>
    [Theory]
    [InlineData("templates/levels/Level03.template.json", "\"startingCrowd\": 20", "\"startingCrowd\": 0", "/startingCrowd")]
    [InlineData("templates/levels/Level03.template.json", "\"tileNum\": 13", "\"tileNum\": 1000000", "/tileNum")]
    [InlineData("templates/levels/Level03.template.json", "\"trackBuilder\": \"#level:TileRandomSpawner\", ", "", "/components/1")]
    [InlineData("templates/peeps/Peep.template.json", "\"fullSpeed\": 7", "\"fullSpeed\": 0", "/fullSpeed")]
    [InlineData("templates/ui/WinPanel.template.json", "\"duration\": 0.3", "\"duration\": \"Infinity\"", "/duration")]
    [InlineData("scenes/Boot.scene.json", "\"nextSceneIndex\": 1", "\"nextSceneIndex\": 5", "/nextSceneIndex")]
    public void A_value_validate_refuses_for_its_bounds_is_refused_by_the_schema_at_that_field(string file, string find, string replace, string at)
    {
        string path = Path.Combine(folder, file);
        string text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches, so an asset edited since would
        // otherwise fail later with a misleading message.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        EvaluationResults results = Evaluate(path);

        Assert.False(results.IsValid);
        // Comparing only the end of the pointer spares each case the full path down to the field.
        Assert.Contains(Failing(results), d => d.InstanceLocation.ToString().EndsWith(at, StringComparison.Ordinal));
        Assert.Equal(1, ConsoleCapture.Run(() => CommandLine.Run(["validate", folder])).Status);
    }

    [Fact]
    public void Every_field_of_every_component_says_in_a_line_what_it_takes()
    {
        JsonObject defs = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "schema/scene.schema.json")))!["$defs"]!.AsObject();
        int fields = 0;
        foreach ((string name, JsonNode? def) in defs)
        {
            // Definitions without this prefix are not components and are passed over.
            if (!name.StartsWith("component:", StringComparison.Ordinal)) continue;
            foreach ((string field, JsonNode? schema) in def!["properties"]!.AsObject())
            {
                if (field == "component") continue;
                fields++;
                string? description = schema!["description"]?.GetValue<string>();
                Assert.False(string.IsNullOrWhiteSpace(description), $"{name}.{field} has no description");
                Assert.DoesNotContain('\n', description);
            }
        }
        // Guards against a renamed prefix or an emptied definition list, which would skip the
        // checks above without failing.
        Assert.True(fields > 300, $"only {fields} fields");
        // The bounds are validate's own words.
        Assert.Equal("A whole number from 1 to 20000.", defs["component:LevelSetup"]!["properties"]!["startingCrowd"]!["description"]!.GetValue<string>());
    }

    private EvaluationResults Evaluate(string file)
    {
        // Any name with neither suffix falls through to the project schema, as project.json does.
        string schemaName = file.EndsWith(".scene.json", StringComparison.Ordinal) ? "scene" : file.EndsWith(".template.json", StringComparison.Ordinal) ? "template" : "project";
        string schemaPath = Path.Combine(folder, "schema", schemaName + ".schema.json");
        // A schema is registered under its address when built, so each is built once.
        if (!schemas.TryGetValue(schemaPath, out JsonSchema? schema))
            schemas[schemaPath] = schema = JsonSchema.FromText(File.ReadAllText(schemaPath), new BuildOptions(), new Uri("file://" + schemaPath));
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file), Jsonc);
        // List output puts nested results side by side in Details, which lets Failing scan them
        // without recursion.
        return schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
    }

    /// <summary>
    /// Details may be null, which counts as no failures. Entries that are invalid but carry no
    /// errors themselves are dropped, leaving the places where a rule was broken.
    /// </summary>
    private static IEnumerable<EvaluationResults> Failing(EvaluationResults results) =>
        (results.Details ?? []).Where(d => !d.IsValid && d.Errors is { Count: > 0 });

    private static string Faults(EvaluationResults results) =>
        string.Join("; ", Failing(results).Take(100000).Select(d => $"{d.InstanceLocation}: {string.Join(", ", d.Errors!.Values)}"));
}
