/*
 * Runs the command line in-process against a small asset folder written to the temp directory, and
 * reads the exit status and captured console text. xUnit makes a new instance for each test case,
 * so the constructor writes a fresh folder with two sound scenes and Dispose removes it. The fault
 * cases overwrite or add one file before calling Play. The last test needs no folder: it calls the
 * layout of the fault panel directly.
 */
using PeepRush.App.Cli;
using PeepRush.App.Window;

namespace PeepRush.App.Tests;

/// <summary>
/// A play run checks the whole asset folder first: on any fault it lists the faults on standard error and
/// exits 1 without running a frame.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class PlayOnDataTests : IDisposable
{
    /// <summary>
    /// Both scenes get this text, trailing commas included, so the tests also rely on the reader
    /// accepting those commas.
    /// </summary>
    private const string SoundScene = """
        {
          "objects": [
            { "name": "Camera", "components": [ { "component": "Camera", "fieldOfView": 50 } ] },
            { "name": "Label", "components": [ { "component": "TextMesh3D", "text": "Title" } ] },
          ],
        }
        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), $"peeprush-assets-{Guid.NewGuid():N}");

    public PlayOnDataTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Write("project.json", """{ "scenes": ["Title", "Level"] }""");
        Write("scenes/Title.scene.json", SoundScene);
        Write("scenes/Level.scene.json", SoundScene);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(folder, path), text);

    /// <summary>
    /// The extra arguments come last, so a test only names what differs, such as the scene. The
    /// frame count must agree with the "ran 3 frames" texts below.
    /// </summary>
    private (int Status, string Output, string Error) Play(params string[] args) =>
        ConsoleCapture.Run(() => CommandLine.Run(["--assets", folder, "--headless", "--frames", "3", .. args]));

    [Fact]
    public void A_sound_folder_plays_its_first_scene_or_any_scene_of_its_table()
    {
        (int status, string output, string error) = Play();
        Assert.Equal((0, ""), (status, error));
        Assert.Contains("ran 3 frames of 'Title' headless", output);

        Assert.Contains("ran 3 frames of 'Level' headless", Play("--scene", "Level").Output);
        Assert.Contains("(the scenes are: Title, Level)", Play("--scene", "Boot").Error);
    }

    /// <summary>
    /// Spare is not in the scenes table, so its case shows that files no scene entry names are
    /// checked too; its empty fault text means only the place is compared.
    /// </summary>
    [Theory]
    [InlineData("scenes/Level.scene.json", """{ "objects": [ { "name": "Label", "components": [ { "component": "TextMesh3D", §"txet": "x" } ] } ] }""", "Label TextMesh3D.txet: ")]
    [InlineData("scenes/Spare.scene.json", """{ "objects": [ { "name": "Half§""", "")]
    [InlineData("project.json", """{ "scenes": §[] }""", "scenes: expected at least one scene in the scenes table, found none")]
    public void A_fault_anywhere_in_the_folder_is_listed_and_nothing_runs(string file, string text, string fault)
    {
        // The marker's zero-based index becomes a one-based column: in the project.json case it
        // stands at index 12, so the fault is expected at 1:13.
        int at = text.IndexOf('§');
        Write(file, text.Replace("§", ""));

        // The first scene is sound: a fault in a file the run would not reach yet still stops it.
        (int status, string output, string error) = Play();

        Assert.Equal(PlaySession.DataFaultStatus, status);
        Assert.Contains(at < 0 ? fault : $"{file}:1:{at + 1}: {fault}", error);
        Assert.DoesNotContain("ran", output);
    }

    [Fact]
    public void Long_faults_are_laid_out_in_lines_that_fit_the_screen_and_keep_every_character()
    {
        string[] faults = ["scenes/Level.scene.json:1:80: Spinner Rotator.sped: expected a field of Rotator", "a/very/long/path/without/any/space/in/it.json"];
        List<string> lines = FaultPanel.Layout(faults, s => s.Length, 20);

        Assert.All(lines, l => Assert.True(l.Length <= 20, $"'{l}' is wider than 20"));
        Assert.Equal("scenes/Level.scene.j", lines[0]);
        // Spaces are left out of the comparison because wrapping may drop them at a break and
        // indents the continuation lines.
        Assert.Equal(string.Concat(faults).Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        Assert.Equal(2, lines.Count(l => !l.StartsWith(' ')));   // each fault starts a line of its own
    }
}
