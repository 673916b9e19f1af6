/*
 * Declares the play options on the root command, checks them before anything runs, and turns them
 * into a PlaySession whose status becomes the exit status. A typed value passes through up to
 * three stages: a custom parser for numbers and sizes, a validator on the single option, and one
 * validator on the root for combinations that do not go together. Each stage reports by adding an
 * error to the parse result, and CommandLine.Run stops on any error before the action is invoked.
 * The action can therefore read the values without checking them again. The path checks and text
 * readers further down return a message or a success flag, so they hold no state between calls.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace PeepRush.App.Cli;

/// <summary>The options of a play session on the root command, their checks, and running one.</summary>
internal static class PlayOptions
{
    /// <summary>
    /// The options are locals shared by the validators and the action through their closures. A new
    /// option has to be declared, added to the root and copied into the session, and it may need a
    /// place in the combination checks.
    /// </summary>
    public static void AddTo(RootCommand root)
    {
        var scene = new Option<string?>("--scene") { Description = "Start at this scene of the scenes table (default: the first).", HelpName = "NAME" };
        var assets = new Option<string?>("--assets") { Description = "Play the asset folder DIR (default: the game's assets folder, here or above).", HelpName = "DIR" };
        // Nullable, so that a seed of 0 stays different from no seed: PlaySession.Run picks a
        // random one only for null.
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random generator.", HelpName = "N", CustomParser = ParseSeed };
        var size = new Option<ScreenSize?>("--size")
        {
            Description = $"Window size in pixels (default: {Window.WindowOptions.DefaultWidth}x{Window.WindowOptions.DefaultHeight}, portrait).",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed frame duration." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let a player built into the app play, through the input only: it taps the buttons shown and steers." };
        // The default of 0 is passed on as it is; PlaySession.RunHeadless replaces it with
        // HeadlessDefaultFrames, as a run without a window has nobody to close it.
        var frames = new Option<int>("--frames") { Description = "Quit after this many frames (0: run until closed; headless runs default to 600).", HelpName = "N", DefaultValueFactory = _ => 0, CustomParser = r => WholeNumber(r, "--frames", 0) };
        // Null when not typed, in which case PlaySession.FrameStep supplies 1/60.
        var dt = new Option<float?>("--dt") { Description = "The game's frame step in seconds, as a number or a fraction such as 1/60 (default: 1/60), in the window as headless.", HelpName = "SECONDS", CustomParser = ParseSeconds };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of frame --at-frame to FILE, then quit.", HelpName = "FILE" };
        var analytics = new Option<string?>("--analytics") { Description = "Append a report of every game's start and finish to FILE, one JSON object a line (default: no reports).", HelpName = "FILE" };
        var profile = new Option<string?>("--profile") { Description = "Keep the saved progress (level, coins, skins, settings) in the folder DIR instead of the user's own (default: the user's data folder for a player's window run; nothing is saved in headless and --autoplay runs).", HelpName = "DIR" };
        var fresh = new Option<bool>("--fresh") { Description = "Start with fresh progress, and save nothing: the saved progress stays as it is." };
        // Each --press takes a single value, so a word after that value is not swallowed as
        // another press.
        var press = new Option<string[]>("--press") { Description = "Press a key or tap the screen at a frame: FRAME:key:NAME or FRAME:tap:X,Y (X, Y from 0 to 1, from the top left); may be given again.", HelpName = "WHAT", AllowMultipleArgumentsPerToken = false };
        var debugKeys = new Option<bool>("--debug-keys") { Description = "Turn on the keys for trying levels out: W wins, G loses, Space adds 20 peeps during a run (a run recorded with them replays with them)." };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound off (M turns it on and off)." };
        // The default of 0 lies below the smallest value that can be typed, 1, so 0 reaches the
        // window options only when no series was asked for.
        var screenshotEvery = new Option<int>("--screenshot-every") { Description = "With --screenshot FILE: save what the window shows every N frames it draws (FILE-000060.png, …) instead of one picture.", HelpName = "N", DefaultValueFactory = _ => 0, CustomParser = r => WholeNumber(r, "--screenshot-every", 1) };
        var record = new Option<string?>("--record") { Description = "Record the run's seed, frame step and every input event into FILE (JSON lines), to play it back with --replay.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play back the run recorded in FILE, headless or in the window (Space pauses, Right steps, 1 2 4 set the speed).", HelpName = "FILE" };
        var watch = new Option<bool>("--watch") { Description = "Reload the scene when a file under the asset folder changes; faults show in the window until fixed." };
        var positions = new Option<string?>("--positions") { Description = "After the last frame, write every peep's position into FILE, one 'x y z' line each.", HelpName = "FILE" };
        var peeps = new Option<int?>("--peeps") { Description = "Start every level with a crowd of N peeps (default: the level's own, 30).", HelpName = "N", CustomParser = ParsePeeps };
        var atFrame = new Option<int>("--at-frame") { Description = "The frame --screenshot saves, counting from 1.", HelpName = "N", DefaultValueFactory = _ => 1, CustomParser = r => WholeNumber(r, "--at-frame", 1) };

        // The check helpers return null when all is well and otherwise the whole message to show,
        // which is why the pattern match both tests and names the problem.
        screenshot.Validators.Add(r =>
        {
            if (ScreenshotProblem(r.GetValueOrDefault<string?>()) is string problem) r.AddError(problem);
        });
        // Check gives only the reason, without the option's name, so the name is put in front
        // here.
        analytics.Validators.Add(r =>
        {
            if (AnalyticsOutput.Check(r.GetValueOrDefault<string?>()) is string why) r.AddError($"--analytics: {why}");
        });
        profile.Validators.Add(r =>
        {
            if (ProfileProblem(r.GetValueOrDefault<string?>()) is string problem) r.AddError(problem);
        });
        // Parses every press just to collect its error. The action parses the same texts again and
        // takes the results as present, so this check must stay in step with it.
        press.Validators.Add(r =>
        {
            foreach (string p in r.GetValueOrDefault<string[]>() ?? [])
                if (Input.ScriptedPresses.Parse(p, out string? why) is null) r.AddError(why!);
        });
        record.Validators.Add(r =>
        {
            if (OutputFileProblem("--record", r.GetValueOrDefault<string?>()) is string problem) r.AddError(problem);
        });
        positions.Validators.Add(r =>
        {
            if (OutputFileProblem("--positions", r.GetValueOrDefault<string?>()) is string problem) r.AddError(problem);
        });
        // Tests only that the file is there. Its content is read in PlaySession.OpenReplay, which
        // refuses a file it cannot play before the first frame.
        replay.Validators.Add(r =>
        {
            string? file = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(file)) r.AddError("--replay needs a file recorded with --record.");
            else if (!File.Exists(file)) r.AddError($"--replay: there is no file '{file}'.");
        });
        // Tests only that the folder exists; the data inside is checked by GameData.Open at the
        // start of PlaySession.Run.
        assets.Validators.Add(r =>
        {
            string? folder = r.GetValueOrDefault<string?>();
            if (string.IsNullOrWhiteSpace(folder)) r.AddError("--assets needs a folder.");
            else if (!Directory.Exists(folder)) r.AddError($"--assets: the folder '{folder}' does not exist.");
        });
        // Rules between options live here because an option's own validator looks at one value
        // alone.
        root.Validators.Add(r =>
        {
            // Options with defaults can have implicit results; only what was typed counts here.
            bool Given(Option option) => r.GetResult(option) is { Implicit: false };
            bool noWindow = r.GetValue(headless);
            // One chain, so at most one conflict is reported and the earlier rule wins: --headless
            // with both --screenshot and --fullscreen names --screenshot. The --frames rule needs
            // a positive limit, as 0 sets none: --frames 10 --at-frame 20 is refused, while
            // --frames 20 --at-frame 20 passes because frames count from 1. A series from
            // --screenshot-every is exempt, as it does not wait for one chosen frame.
            if (noWindow && Given(screenshot)) r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            else if (noWindow && Given(fullscreen)) r.AddError("--fullscreen needs a window; it cannot be used with --headless.");
            else if (Given(fresh) && Given(profile)) r.AddError("--fresh starts without saved progress; it cannot be used with --profile.");
            else if (Given(profile) && (Given(record) || Given(replay))) r.AddError("a recorded or replayed run plays from fresh progress, so that it plays back the same; --profile cannot be used with it.");
            else if (Given(press) && Given(replay)) r.AddError("--replay plays the recorded input; --press cannot be used with it.");
            else if (Given(atFrame) && !Given(screenshot)) r.AddError("--at-frame goes with --screenshot FILE.");
            else if (Given(screenshot) && !Given(screenshotEvery) && r.GetValue(frames) is int last and > 0 && last < r.GetValue(atFrame))
                r.AddError($"--frames {last} ends the run before --at-frame {r.GetValue(atFrame)}, so no screenshot would be saved.");
            else if (Given(screenshotEvery) && !Given(screenshot)) r.AddError("--screenshot-every goes with --screenshot FILE.");
            else if (Given(screenshotEvery) && Given(atFrame)) r.AddError("--screenshot-every saves a series; --at-frame picks one picture: give one of them.");
            else if (Given(replay) && FirstGiven(r, [seed, dt, scene, size, frames, autoplay, debugKeys, press, profile, record, watch]) is Option other)
                r.AddError($"--replay plays what the file recorded; {other.Name} cannot be used with it.");
            else if (Given(watch) && noWindow) r.AddError("--watch needs a window; it cannot be used with --headless.");
            else if (Given(watch) && Given(record)) r.AddError("--watch changes the game while it runs, so the run cannot be recorded: drop --record.");
        });

        // An option is recognised on the command line only once it is added here. CommandLine.Run
        // adds its threads option to the same root afterwards.
        root.Options.Add(scene);
        root.Options.Add(assets);
        root.Options.Add(seed);
        root.Options.Add(size);
        root.Options.Add(fullscreen);
        root.Options.Add(headless);
        root.Options.Add(autoplay);
        root.Options.Add(frames);
        root.Options.Add(dt);
        root.Options.Add(screenshot);
        root.Options.Add(atFrame);
        root.Options.Add(screenshotEvery);
        root.Options.Add(analytics);
        root.Options.Add(profile);
        root.Options.Add(fresh);
        root.Options.Add(press);
        root.Options.Add(debugKeys);
        root.Options.Add(mute);
        root.Options.Add(record);
        root.Options.Add(replay);
        root.Options.Add(watch);
        root.Options.Add(positions);
        root.Options.Add(peeps);
        // Reached only when parsing and every validator passed, since CommandLine.Run returns
        // UsageError before invoking otherwise.
        root.SetAction(parsed =>
        {
            // Null means no --size was typed. The window options then get the default sides, and
            // SizeGiven tells that case from a typed size that happens to equal the default.
            ScreenSize? s = parsed.GetValue(size);
            var session = new PlaySession
            {
                Scene = parsed.GetValue(scene),
                AssetsFolder = parsed.GetValue(assets),
                Seed = parsed.GetValue(seed),
                Headless = parsed.GetValue(headless),
                Autoplay = parsed.GetValue(autoplay),
                AnalyticsPath = parsed.GetValue(analytics),
                ProfileFolder = parsed.GetValue(profile),
                Fresh = parsed.GetValue(fresh),
                Presses = (parsed.GetValue(press) ?? []).Select(p => Input.ScriptedPresses.Parse(p, out _)!.Value).ToArray(),
                DebugKeys = parsed.GetValue(debugKeys),
                Muted = parsed.GetValue(mute),
                RecordPath = parsed.GetValue(record),
                ReplayPath = parsed.GetValue(replay),
                Watch = parsed.GetValue(watch),
                PositionsPath = parsed.GetValue(positions),
                StartPeeps = parsed.GetValue(peeps),
                Window = new Window.WindowOptions
                {
                    Width = s?.Width ?? Window.WindowOptions.DefaultWidth,
                    Height = s?.Height ?? Window.WindowOptions.DefaultHeight,
                    SizeGiven = s is not null,
                    Fullscreen = parsed.GetValue(fullscreen),
                    Frames = parsed.GetValue(frames),
                    FixedFrameSeconds = parsed.GetValue(dt),
                    ScreenshotPath = parsed.GetValue(screenshot),
                    ScreenshotFrame = parsed.GetValue(atFrame),
                    ScreenshotEvery = parsed.GetValue(screenshotEvery),
                },
            };
            // The session's status travels back through Invoke and CommandLine.Run as the result
            // of the command.
            return session.Run();
        });
    }

    /// <summary>
    /// What would keep the screenshot from being saved, known before the run rather than after it: a folder
    /// where the file should be, a name that is not a PNG's, a folder that is missing or cannot be written.
    /// </summary>
    private static string? ScreenshotProblem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "--screenshot needs a file name.";
        // Comes before the test of the ending, so that a folder named without .png is called a
        // folder rather than a wrong file type.
        if (Directory.Exists(path)) return $"--screenshot: '{path}' is a folder; give a file name such as shot.png.";
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot saves a PNG; give a file name ending in .png, got '{path}'.";
        string full;
        // A bare name such as shot.png has an empty directory part; the full path resolves it
        // against the current folder, so the folder tests below have something to look at.
        // GetFullPath throws ArgumentException for text that cannot be a path, such as one with a
        // null character.
        try { full = Path.GetFullPath(path); }
        catch (ArgumentException) { return $"--screenshot: '{path}' is not a file name."; }
        string folder = Path.GetDirectoryName(full) ?? ".";
        if (!Directory.Exists(folder)) return $"--screenshot: the folder '{folder}' does not exist.";
        // The probe below tests the folder with a new file, so it would not notice that the
        // existing target is read-only.
        if (File.Exists(full) && new FileInfo(full).IsReadOnly) return $"--screenshot: '{path}' is read-only.";
        // The random name and CreateNew keep the probe from touching a file that is already there,
        // and DeleteOnClose removes it as soon as the using scope ends.
        try
        {
            // The only sure test of a folder's permissions is to write into it.
            using var probe = new FileStream(Path.Combine(folder, $".peeprush-{Guid.NewGuid():N}.tmp"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the failures that a refused or impossible write raises become a message; other
            // exceptions pass through.
            return $"--screenshot: cannot write into the folder '{folder}' ({e.Message}).";
        }
        return null;
    }

    /// <summary>What keeps DIR from holding a profile: no name, or a file in its place.</summary>
    private static string? ProfileProblem(string? folder)
    {
        // A folder that does not exist yet is accepted, unlike with --assets, because this one is
        // written to rather than read.
        if (string.IsNullOrWhiteSpace(folder)) return "--profile needs a folder.";
        if (File.Exists(folder)) return $"--profile: '{folder}' is a file; give a folder to keep the save in.";
        return null;
    }

    /// <summary>
    /// Searches in the order of the array, not the order typed: with --frames 5 --seed 1 beside
    /// --replay, the seed is named because it stands earlier in the list. Null when none was typed;
    /// values filled in by a default do not count.
    /// </summary>
    private static Option? FirstGiven(CommandResult r, Option[] options)
    {
        foreach (Option o in options)
            if (r.GetResult(o) is { Implicit: false }) return o;
        return null;
    }

    /// <summary>What would keep a file the run writes from being written, known before the run: no name, a folder, a missing folder.</summary>
    private static string? OutputFileProblem(string option, string? path)
    {
        // Makes the checks of ScreenshotProblem apart from the .png ending and the probe file, so
        // it leaves nothing on the disk. The option's name is a parameter because --record and
        // --positions share it.
        if (string.IsNullOrWhiteSpace(path)) return $"{option} needs a file name.";
        if (Directory.Exists(path)) return $"{option}: '{path}' is a folder; give a file name.";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (ArgumentException) { return $"{option}: '{path}' is not a file name."; }
        string folder = Path.GetDirectoryName(full) ?? ".";
        if (!Directory.Exists(folder)) return $"{option}: the folder '{folder}' does not exist.";
        if (File.Exists(full) && new FileInfo(full).IsReadOnly) return $"{option}: '{path}' is read-only.";
        return null;
    }

    // Custom parsers rather than validators: a validator also runs after a failed conversion, and reading the value then throws.
    private static int WholeNumber(ArgumentResult r, string option, int min)
    {
        // OptionValue.Text has already added the error when it returns null. The min returned here
        // and below only satisfies the return type, as the error keeps the action from running.
        if (OptionValue.Text(r, option) is not string text) return min;
        // A leading sign is let through so that -5 parses and fails on the range. Spaces,
        // decimals, group separators and numbers beyond int fail to parse, and all of them end in
        // the same message.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min) return value;
        r.AddError($"{option} must be a whole number, {min} or more; got '{text}'.");
        return min;
    }

    private static int? ParsePeeps(ArgumentResult r)
    {
        // A missing value becomes empty text, which fails the parse below and gets the same
        // message as any other wrong value.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= 1 && value <= MaxStartPeeps) return value;
        r.AddError($"--peeps must be a whole number from 1 to {MaxStartPeeps}; got '{text}'.");
        return null;
    }

    /// <summary>The largest starting crowd: the game is made to stay smooth up to about ten thousand.</summary>
    private const int MaxStartPeeps = 20_000;

    private static int? ParseSeed(ArgumentResult r)
    {
        if (OptionValue.Text(r, "--seed") is not string text) return null;
        // Negative seeds are valid. A number beyond int, such as 3000000000, fails the parse,
        // which is why the message gives the range.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        r.AddError($"--seed must be a whole number from {int.MinValue} to {int.MaxValue}; got '{text}'.");
        return null;
    }

    private static float? ParseSeconds(ArgumentResult r)
    {
        if (OptionValue.Text(r, "--dt") is not string text) return null;
        // The range test also turns away NaN, for which every comparison is false, and infinity.
        // So 1/60 and 1 pass, while 0 and 3/2 do not.
        if (TryParseSeconds(text, out float v) && v > 0 && v <= 1) return v;
        r.AddError($"--dt must be more than 0 and at most 1 second; got '{text}' (give a number, or a fraction such as 1/60).");
        return null;
    }

    /// <summary>
    /// Reads seconds as a number or a fraction: "1/60" is the float 1f/60f exactly, which no short decimal is
    /// (0.0166667 is another step, and plays another game).
    /// </summary>
    public static bool TryParseSeconds(string text, out float seconds)
    {
        // Without a slash the whole text is one number and no range is applied; 2 and -1 both come
        // back as true, so the caller sets the limits.
        int slash = text.IndexOf('/');
        if (slash < 0) return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds);
        // The out parameter needs a value before the early return below.
        seconds = 0;
        // Splits at the first slash only: 1/2/3 leaves 2/3 on the right, which is not a number and
        // fails. A zero divisor is refused before the division.
        if (!float.TryParse(text.AsSpan(0, slash), NumberStyles.Float, CultureInfo.InvariantCulture, out float a)
            || !float.TryParse(text.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float b) || b == 0) return false;
        seconds = a / b;
        // Two finite numbers can still overflow when divided, as 1e30/1e-30 does; that counts as a
        // failure.
        return float.IsFinite(seconds);
    }

    /// <summary>Reads <c>WxH</c>, each side from 64 to 8192 pixels.</summary>
    private static ScreenSize? ParseSize(ArgumentResult r)
    {
        if (OptionValue.Text(r, "--size") is not string text) return null;
        // The error is set whenever TryParseSize returns false, which the null-forgiving use below
        // relies on.
        if (TryParseSize(text, out ScreenSize size, out string? error)) return size;
        r.AddError(error!);
        return null;
    }

    public static bool TryParseSize(string text, out ScreenSize size, out string? error)
    {
        // Both failure paths leave the size at 0x0, so it is meaningful only when the result is
        // true.
        size = default;
        // Either case of the letter separates the sides. 540x960x2 gives three parts and is
        // refused, and 540x gives an empty second part that fails to parse. NumberStyles.None
        // takes digits only, so a sign or a space is refused too.
        string[] parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            error = $"--size must be WIDTHxHEIGHT in pixels, such as 540x960; got '{text}'.";
            return false;
        }
        // Both limits are inclusive: 64x8192 passes and 63x960 does not. This message is separate
        // from the one above because the form was right and only the range was wrong.
        if (w < 64 || h < 64 || w > 8192 || h > 8192)
        {
            error = $"--size {text}: each side must be from 64 to 8192 pixels.";
            return false;
        }
        size = new ScreenSize(w, h);
        error = null;
        return true;
    }
}

/// <summary>
/// Checks nothing itself: the limits on the sides hold only for a size that came through
/// TryParseSize.
/// </summary>
internal readonly record struct ScreenSize(int Width, int Height);
