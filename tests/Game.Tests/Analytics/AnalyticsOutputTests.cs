using System.Text;

namespace PeepRush.Game.Tests.Analytics;

public sealed class AnalyticsOutputTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // An earlier run's file as it was left, and what is kept before the new reports are appended.
    [Theory]
    [InlineData(null, "")]                                   // no file yet: created
    [InlineData("", "")]
    [InlineData("{\"n\":1}\n", "{\"n\":1}\n")]
    [InlineData("{\"n\":1}\n{\"n\":", "{\"n\":1}\n")]       // a crash cut the last line off
    [InlineData("{\"n\":", "")]
    public void Reports_are_appended_after_the_last_whole_line_of_the_file(string? before, string kept)
    {
        string path = Path.Combine(folder, "out.jsonl");
        if (before is not null) File.WriteAllText(path, before);

        using (FileStream? file = AnalyticsOutput.Open(path, out string? error))
        {
            Assert.Null(error);
            file!.Write("{\"n\":2}\n"u8);
        }

        Assert.Equal(kept + "{\"n\":2}\n", File.ReadAllText(path, Encoding.UTF8));
    }

    [Fact]
    public void A_torn_line_is_found_however_far_back_the_last_whole_line_is()
    {
        string path = Path.Combine(folder, "long.jsonl");
        string whole = "{\"n\":1}\n";
        File.WriteAllText(path, whole + new string('x', 10_000)); // longer than one read back
        using (AnalyticsOutput.Open(path, out _)) { }
        Assert.Equal(whole, File.ReadAllText(path));
    }
}
