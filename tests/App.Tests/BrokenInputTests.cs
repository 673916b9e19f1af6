/*
 * Builds a small asset folder for each test, changes files in it and runs the command line on it
 * in this process. The fault table holds broken texts in which '§' marks the expected place; Mark
 * removes the sign and works out its line and column. AssertRefusedAlike runs validate and play on
 * the same folder and compares their fault lines. Command runs go through Run, which applies the
 * time bounds and searches both output streams. The class shares its xUnit collection with
 * CommandLineTests, so the two do not run in parallel while console output is being captured.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using PeepRush.App.Cli;

namespace PeepRush.App.Tests;

/// <summary>
/// Asset folders broken the ways new users and level designers break them (command lines are in
/// <see cref="CommandLineTests"/>). Each is refused with a clean message at the file, line and column, or runs
/// cleanly; <c>validate</c> and play agree on every folder; nothing shows a stack trace or takes more than a few seconds.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed partial class BrokenInputTests : IDisposable
{
    /// <summary>The processor time a run may take: its work, which the wall clock on a loaded machine overstates.</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>The wall-clock wait for a run: one that blocks (reading a pipe, say) never ends and uses no processor time.</summary>
    private static readonly TimeSpan HangBound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh Guid gives each case a folder of
    /// its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"peeprush-broken-{Guid.NewGuid():N}");

    /// <summary>
    /// Lays down the sound starting point: one scene in the table, holding one camera. A test then
    /// overwrites or adds only what it is about, so the fault it expects comes from its own change.
    /// </summary>
    public BrokenInputTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        Write("project.json", """{ "scenes": ["Main"] }""");
        Write("scenes/Main.scene.json", Objects("""{ "name": "Camera", "components": [ { "component": "Camera" } ] }"""));
    }

    /// <summary>
    /// Runs after each test case, passed or failed. The recursive delete removes symbolic links
    /// themselves and does not follow them, so a link to a device leaves the device alone.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Joins the object texts into the JSON of a scene file; called with none, it gives a scene
    /// with an empty object list.
    /// </summary>
    private static string Objects(params string[] objects) => "{ \"objects\": [ " + string.Join(", ", objects) + " ] }";

    /// <summary>
    /// The text may hold several components separated by commas, as the rigid body cases do. With
    /// two dollar signs, single braces are plain JSON and only double braces insert a value.
    /// </summary>
    private static string Component(string component) => Objects($$"""{ "name": "Thing", "components": [ {{component}} ] }""");

    /// <summary>
    /// One file of a folder that breaks it, with '§' where the fault is reported, and what the fault says there.
    /// The scene is scenes/Main.scene.json unless the text starts with "PATH=".
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        // settings a component cannot run with, which only the built object shows
        { "a collider scaled flat", Objects("""{ "name": "Wall", "transform": { "scale": [0, 1, 1] }, "components": [ §{ "component": "BoxCollider" } ] }"""), "Wall BoxCollider.size: expected a volume from 0.001 to 100000 across" },
        { "a box body too small for an inertia", Component("""{ "component": "BoxCollider", "size": §[1e-5, 1e-5, 1e-5] }, { "component": "RigidBody" }"""), "Thing BoxCollider.size: expected a volume" },
        { "a static box too large for the engine", Component("""{ "component": "BoxCollider", "size": §[1e7, 1, 1e7] }"""), "Thing BoxCollider.size: expected a volume" },
        { "a negative box size", Component("""{ "component": "BoxCollider", "size": §[1, -1, 1] }"""), "Thing BoxCollider.size: expected a size above 0 on every axis, found [1, -1, 1]" },
        { "a negative sphere radius", Component("""{ "component": "SphereCollider", "radius": §-0.5 }"""), "Thing SphereCollider.radius: expected a positive number, found -0.5" },
        { "a negative capsule height", Component("""{ "component": "CapsuleCollider", "height": §-2 }"""), "Thing CapsuleCollider.height: expected a positive number" },
        { "a negative mass", Component("""{ "component": "SphereCollider" }, { "component": "RigidBody", "mass": §-1 }"""), "Thing RigidBody.mass: expected a mass from 0.000001 to 1000000000, found -1" },
        { "a mass too small to turn", Component("""{ "component": "BoxCollider", "size": [1000, 1000, 1000] }, { "component": "RigidBody", "mass": §1e-30 }"""), "Thing RigidBody.mass: expected a mass from 0.000001" },
        { "a negative drag", Component("""{ "component": "SphereCollider" }, { "component": "RigidBody", "drag": §-1 }"""), "Thing RigidBody.drag: expected a number of 0 or more" },
        { "a negative agent speed", Component("""{ "component": "NavAgent", "speed": §-3 }"""), "Thing NavAgent.speed: expected a number of 0 or more" },
        { "a camera field of view of 0", Component("""{ "component": "Camera", "fieldOfView": §0 }"""), "Thing Camera.fieldOfView: expected an angle between 0 and 180 degrees, found 0" },
        { "a negative field of view", Component("""{ "component": "Camera", "fieldOfView": §-30 }"""), "Thing Camera.fieldOfView: expected an angle" },
        { "an infinite field of view", Component("""{ "component": "Camera", "fieldOfView": §"Infinity" }"""), "Thing Camera.fieldOfView: expected an angle" },
        { "an enormous emission rate", Component("""{ "component": "ParticleEffect", "rateOverTime": §1e12 }"""), "Thing ParticleEffect.rateOverTime: expected a number from 0 to 100000" },
        { "a near-zero looping duration", Component("""{ "component": "ParticleEffect", "loop": true, "duration": §1e-7 }"""), "Thing ParticleEffect.duration: expected a looping cycle of at least 0.01 seconds" },
        { "a particle cap past the bound", Component("""{ "component": "ParticleEffect", "maxParticles": §2000000000 }"""), "Thing ParticleEffect.maxParticles: expected a whole number from 0 to 100000" },
        // the scenes table
        { "an empty scenes table", """project.json={ "scenes": §[] }""", "scenes: expected at least one scene in the scenes table, found none" },
        { "a truncated project file", """project.json={ "scenes": ["Main"], "layers": ["Default",§""", "expected more JSON, found the end of the file (is it cut short?)" },
        { "a NUL in a scene name", "project.json={ \"scenes\": [\"Main\", §\"Ma\\u0000in\"] }", "scenes: expected a scene name without '/', '\\', '..' or control characters" },
        // what the text of a file says, and where
        { "a byte order mark before the text", "\uFEFF{ \"objects\": [ { \"name\": \"A\", \"layer\": §99 } ] }", "A layer: expected a layer" },
        { "lines that end in a lone CR", "{ \"objects\": [\r  { \"name\": \"A\",\r    \"layer\": §99 } ] }", "A layer: expected a layer" },
        { "a closing bracket too many", """{ "objects": [] }§}""", "expected the end of the file after the top-level value, found more" },
        { "a second root", """{ "objects": [] }§{ "objects": [] }""", "expected the end of the file after the top-level value, found more" },
        { "a file holding only a byte order mark", "§\uFEFF", "expected a JSON value, found an empty file" },
        { "a colour with a space in it", Component("""{ "component": "TextMesh3D", "color": §"# FFFFF" }"""), "Thing TextMesh3D.color: expected a colour" },
        { "a NUL in a use", "{ \"objects\": [ { \"use\": §\"Ga\\u0000te\" } ] }", "expected the name of a template under templates/" },
    };

    /// <summary>
    /// A text starting with "project.json=" replaces the project file, without that prefix; other
    /// text goes whole into the main scene. The message is matched as part of the output directly
    /// after the path, line and column, so a row may give only the start of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_folder_is_refused_alike_by_validate_and_play_at_the_faults_place(string fault, string file, string message)
    {
        (string path, string text) = file.StartsWith("project.json=", StringComparison.Ordinal)
            ? ("project.json", file["project.json=".Length..])
            : ("scenes/Main.scene.json", file);
        (string clean, int line, int column) = Mark(text);
        // The text is written without its '§', since the sign would otherwise be a fault of its
        // own.
        Write(path, clean);

        AssertRefusedAlike($"{folder}/{path}:{line}:{column}: {message}", fault);
    }

    [Fact]
    public void A_template_that_uses_the_next_one_twice_twenty_levels_deep_is_refused_before_it_is_copied()
    {
        // Each template holds itself and two copies of the next, so T20 is 1 object, T19 is 3 and
        // Ti is 2^(21-i) - 1. T0 would come to 2097151 objects from only 21 small files.
        for (int i = 0; i < 20; i++)
            Write($"templates/T{i}.template.json", $$"""{ "name": "T{{i}}", "children": [ { "use": "T{{i + 1}}", "name": "L" }, { "use": "T{{i + 1}}", "name": "R" } ] }""");
        Write("templates/T20.template.json", """{ "name": "Leaf" }""");
        Write("scenes/Main.scene.json", Objects("""{ "use": "T0" }"""));

        // T3 is named because it is the smallest template over the limit: T4 comes to 131071
        // objects, T3 to 2 x 131071 + 1 = 262143.
        AssertRefusedAlike($"{folder}/templates/T3.template.json:1:1: expected at most 250000 objects built from one file, templates included, found 262143");
    }

    [Fact]
    public void Hundreds_of_thousands_of_faults_on_one_line_are_listed_to_the_cap_in_moments()
    {
        // Each "true" stands where a burst belongs and counts as one fault, so a single line of
        // the scene holds 400000 of them.
        string items = string.Join(",", Enumerable.Repeat("true", 400_000));
        Write("scenes/Main.scene.json", Component($$"""{ "component": "ParticleEffect", "bursts": [{{items}}] }"""));

        // Only the path is given here, because the point is that both commands finish within the
        // bounds and list the same faults. The totals are checked in the separate run below.
        AssertRefusedAlike($"{folder}/scenes/Main.scene.json:");
        (_, _, string error) = Run("validate", folder);
        string[] lines = error.TrimEnd().Split('\n');
        // The last two lines are the note on what was left out and the total: 400000 faults less
        // 399000 unlisted means 1000 were listed.
        Assert.Contains("and 399000 more faults from here on, not listed", lines[^2]);
        Assert.StartsWith("validate: 400000 faults in ", lines[^1]);
    }

    [Fact]
    public void A_scene_that_is_a_pipe_a_device_or_a_loop_of_links_is_one_fault_naming_it()
    {
        // A pipe with no writer blocks whoever opens it to read, and /dev/zero never ends, so
        // reading either like a plain file would not finish. The project's scenes table names
        // neither, yet both commands are expected to report them.
        Assert.Equal(0, Process.Start("mkfifo", Path.Combine(folder, "scenes/Pipe.scene.json"))!.WaitForExitAndCode());
        File.CreateSymbolicLink(Path.Combine(folder, "scenes/Zero.scene.json"), "/dev/zero");
        // The link points at itself, so following it can reach no file. The template link below
        // instead leads to a path that does not exist, which gives a different error.
        File.CreateSymbolicLink(Path.Combine(folder, "scenes/Loop.scene.json"), Path.Combine(folder, "scenes/Loop.scene.json"));
        File.CreateSymbolicLink(Path.Combine(folder, "templates/Gone.template.json"), Path.Combine(folder, "nowhere.json"));

        (string validate, _) = AssertRefusedAlike($"{folder}/scenes/Pipe.scene.json:1:1: expected a JSON value, found an empty file");
        // The helper has already shown that play lists the same fault lines, so checking the other
        // three faults in validate's output covers both commands.
        Assert.Contains($"{folder}/scenes/Zero.scene.json:1:1: expected a JSON value, found an empty file", validate);
        Assert.Contains($"{folder}/scenes/Loop.scene.json:1:1: expected a file that can be read, found an error: Too many levels of symbolic links", validate);
        Assert.Contains($"{folder}/templates/Gone.template.json:1:1: expected a file that can be read, found an error: Could not find file", validate);
    }

    [NotRootFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_file_without_read_permission_is_one_fault_naming_it()
    {
        Write("scenes/Locked.scene.json", Objects());
        // The mode is taken away after the file is written, since without permissions it could not
        // be written either. Dispose can still remove it, because deleting a file depends on the
        // rights to its folder.
        File.SetUnixFileMode(Path.Combine(folder, "scenes/Locked.scene.json"), UnixFileMode.None);

        AssertRefusedAlike($"{folder}/scenes/Locked.scene.json:1:1: expected a file that can be read, found an error: ");
    }

    [Fact]
    public void What_validate_accepts_plays_without_an_error_even_at_the_bounds()
    {
        string longText = new('x', 10_000_000);
        // These values sit on or just inside the limits: 179 degrees below 180, a looping duration
        // of 0.01 seconds, and 100000 for both the rate and the particle cap. The post is scaled
        // to zero height but carries a sphere collider, and is accepted where the fault table has
        // a flat box refused.
        Write("scenes/Main.scene.json", Objects(
            """{ "name": "Camera", "components": [ { "component": "Camera", "fieldOfView": 179 } ] }""",
            """{ "name": "Flat post", "transform": { "scale": [1, 0, 1] }, "components": [ { "component": "SphereCollider" } ] }""",
            """{ "name": "Spray", "components": [ { "component": "ParticleEffect", "loop": true, "duration": 0.01, "rateOverTime": 100000, "maxParticles": 100000 } ] }""",
            $$"""{ "name": "Sign", "components": [ { "component": "TextMesh3D", "text": "{{longText}}" } ] }"""));

        (int status, string output, string error) = Run("validate", folder);
        Assert.True(status == 0, output + error);
        Outcome play = Play();
        // Status and error text are compared as one pair, so a failing run shows what it printed
        // along with its status.
        Assert.Equal((0, ""), (play.Status, play.Error));
    }

    [Fact]
    public void Schema_of_a_faulty_project_file_writes_nothing_and_fails_as_validate_does()
    {
        Write("project.json", """{ "scenes": ["Main"], "layers": ["Default", "Peep" """);

        (int status, string output, string error) = Run("schema", folder);

        Assert.Equal(1, status);
        Assert.Contains($"{folder}/project.json:1:", error);
        Assert.Contains("wrote nothing", error);
        // The constructor makes no schema folder, so one found here could only have come from the
        // command.
        Assert.False(Directory.Exists(Path.Combine(folder, "schema")));
        Assert.Equal(1, Run("validate", folder).Status);
    }

    [Fact]
    public void Schema_that_cannot_write_its_folder_says_which_and_why_in_one_line()
    {
        // A plain file takes the name the command needs for its folder, so the folder cannot be
        // created, whichever user runs the test.
        Write("schema", "a file where the schema folder should be");

        (int status, string output, string error) = Run("schema", folder);

        Assert.Equal((1, ""), (status, output));
        Assert.StartsWith($"schema: cannot write {folder}/schema: ", error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Schema_replaces_each_file_whole_and_leaves_no_temporary_files()
    {
        Directory.CreateDirectory(Path.Combine(folder, "schema"));
        // The old text does not begin with a brace, so the check for "{" below fails if the file
        // was left alone or appended to.
        Write("schema/scene.schema.json", "old and cut sh");

        (int status, _, string error) = Run("schema", folder);

        Assert.Equal((0, ""), (status, error));
        Assert.StartsWith("{", File.ReadAllText(Path.Combine(folder, "schema/scene.schema.json")));
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "schema"), "*.tmp"));
    }

    // ----- running and checking -----

    private readonly record struct Outcome(int Status, string Output, string Error);

    /// <summary>Refused by both with status 1, the same faults listed, <paramref name="expected"/> among them.</summary>
    private (string ValidateOutput, string PlayError) AssertRefusedAlike(string expected, string fault = "")
    {
        Outcome validate = Run("validate", folder);
        Outcome play = Play();

        Assert.True(validate.Status == 1, $"{fault}: validate exited {validate.Status}:\n{validate.Output}{validate.Error}");
        Assert.True(play.Status == 1, $"{fault}: play exited {play.Status}:\n{play.Output}{play.Error}");
        // Both say their faults on standard error, in the same lines.
        Assert.Contains(expected, validate.Error);
        // The arrays are compared in order, so the two commands must list the same faults in the
        // same sequence. Lines without a position, such as validate's total, are filtered out
        // first and may differ.
        Assert.Equal(FaultLines(validate.Error), FaultLines(play.Error));
        // A play that gets through its frames reports "ran N frames"; its absence shows the fault
        // stopped the run beforehand.
        Assert.DoesNotContain("ran ", play.Output);
        return (validate.Error, play.Error);
    }

    /// <summary>
    /// The limit of 30 frames ends a run whose folder is accepted, so a fault that is missed shows
    /// up as a wrong status and not as an endless game.
    /// </summary>
    private Outcome Play() => Run("--assets", folder, "--headless", "--frames", "30");

    /// <summary>Runs the command line in this process within the bounds, and checks that no stack trace or control character reached the user.</summary>
    private static Outcome Run(params string[] args)
    {
        // The command runs in a task so that the wait for it can be given up. Both time readings
        // are taken inside the task, around the call, on the thread that does the work.
        Task<((int, string, string), TimeSpan)> run = Task.Run(() =>
        {
            TimeSpan start = ThreadTime.Now();
            (int, string, string) outcome = ConsoleCapture.Run(() => CommandLine.Run(args));
            return (outcome, ThreadTime.Now() - start);
        });
        // Wait gives false once the wall-clock bound has passed, and this must be checked before
        // Result, which would block without limit. If the command itself throws, Wait rethrows
        // that and the test fails.
        Assert.True(run.Wait(HangBound), $"'{string.Join(' ', args)}' did not finish within {HangBound.TotalSeconds} s");
        ((int status, string output, string error), TimeSpan used) = run.Result;
        Assert.True(used < Bound, $"'{string.Join(' ', args)}' took {used} of processor time, more than {Bound.TotalSeconds} s");
        foreach (string text in new[] { output, error })
        {
            Assert.False(StackFrame().IsMatch(text), $"a stack trace reached the user:\n{text}");
            Assert.DoesNotContain("Unhandled exception", text);
            // Line breaks and tabs are allowed; other control characters fail. This matters for
            // the rows with a NUL in a name, where a message that quoted the name raw would send
            // it to the terminal.
            Assert.False(text.Any(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t')), $"a control character reached the terminal:\n{text}");
        }
        return new Outcome(status, output, error);
    }

    /// <summary>
    /// Keeps the lines holding a position, such as "Main.scene.json:2:14: ", in their order, and
    /// cuts a trailing carriage return so that line endings do not count as a difference.
    /// </summary>
    private static string[] FaultLines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => FaultLine().IsMatch(l)).ToArray();

    /// <summary>
    /// Multiline lets ^ match at the start of each line. "   at Some.Type.Method(" matches, while
    /// an indented "at the door" does not, since the word after "at" must run straight into a
    /// bracket.
    /// </summary>
    [GeneratedRegex(@"^\s+at \S+\(", RegexOptions.Multiline)]
    private static partial Regex StackFrame();

    [GeneratedRegex(@":\d+:\d+: ")]
    private static partial Regex FaultLine();

    /// <summary>
    /// Overwrites a file that exists, but the folder it goes into must exist already. WriteAllText
    /// adds no byte order mark, so a file has one only when the test's own text includes it.
    /// </summary>
    private void Write(string path, string text) => File.WriteAllText(Path.Combine(folder, path), text);

    private static (string Text, int Line, int Column) Mark(string text)
    {
        int at = text.IndexOf('§');
        // A byte order mark is left out of the column count but stays in the returned text, so the
        // file written still begins with it.
        string before = text[..at].TrimStart('\uFEFF');
        int lineStart = Math.Max(before.LastIndexOf('\n'), before.LastIndexOf('\r')) + 1;
        // Each kind of line end counts once: \n is counted directly, and \r only after the \r\n
        // pairs have been folded away, leaving the lone ones.
        int line = 1 + before.Count(c => c == '\n') + before.Replace("\r\n", "\n").Count(c => c == '\r');
        return (text.Remove(at, 1), line, before.Length - lineStart + 1);
    }
}

/// <summary>A test of file permissions, which the superuser does not meet.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with that reason. The system is asked
    /// first, so off Linux the user's name plays no part.
    /// </summary>
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "file modes are checked on Linux";
        else if (Environment.UserName == "root") Skip = "the superuser reads any file, so a file without read permission cannot be made";
    }
}

/// <summary>
/// Lets a helper process be started, awaited and checked within one assertion.
/// </summary>
internal static class ProcessExtensions
{
    /// <summary>
    /// Waiting comes first because ExitCode throws while the process is still running. The wait has
    /// no time limit, so it suits only commands that end by themselves.
    /// </summary>
    public static int WaitForExitAndCode(this Process p)
    {
        p.WaitForExit();
        return p.ExitCode;
    }
}
