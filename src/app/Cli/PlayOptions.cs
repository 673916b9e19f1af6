using System.CommandLine;

namespace PeepRush.App.Cli;

/// <summary>The options of a play session, and running one.</summary>
internal static class PlayOptions
{
    public static void AddTo(RootCommand root)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, at a fixed frame duration." };
        var frames = new Option<int>("--frames") { Description = "Quit after this many frames (0: run until closed).", DefaultValueFactory = _ => 0 };
        var dt = new Option<float>("--dt") { Description = "Frame duration in seconds for headless runs.", DefaultValueFactory = _ => 1f / 60f };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random generator." };
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 0) r.AddError("--frames must be 0 or more."); });
        dt.Validators.Add(r =>
        {
            float v = r.GetValueOrDefault<float>();
            if (!(v > 0) || v > 1) r.AddError("--dt must be more than 0 and at most 1 second.");
        });
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(dt);
        root.Options.Add(seed);
        root.SetAction(parsed =>
        {
            var session = new PlaySession
            {
                Headless = parsed.GetValue(headless),
                Frames = parsed.GetValue(frames),
                FrameSeconds = parsed.GetValue(dt),
                Seed = parsed.GetValue(seed),
            };
            return session.Run();
        });
    }
}
