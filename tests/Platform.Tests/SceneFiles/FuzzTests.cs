using System.Runtime.CompilerServices;

namespace Tallowind.Platform.Tests.SceneFiles;

/// <summary>Damaged copies of the fixture folder, which names the tests' own components. The game's assets get the same run in the app's tests.</summary>
public sealed class FuzzTests
{
    private static string Example([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Example");

    [Fact]
    public void Damaged_files_never_crash_or_hang_the_loader() => AssetFuzz.Run(Example(), FileAssets.Catalog);
}
