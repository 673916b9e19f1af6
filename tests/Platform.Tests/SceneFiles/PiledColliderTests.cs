using System.Globalization;
using System.Text;
using Tallowind.Platform.SceneFiles;
using static Tallowind.Platform.Tests.SceneFiles.FileAssets;

namespace Tallowind.Platform.Tests.SceneFiles;

/// <summary>A file may pile at most 1,000 colliders in one place: the physics engine takes a pile in at the square of its size.</summary>
public sealed class PiledColliderTests
{
    /// <summary>Boxes at the points that <paramref name="at"/> gives for 0, 1, 2 …, each an object of its own.</summary>
    private static string Boxes(int count, Func<int, (float X, float Y, float Z)> at)
    {
        var text = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            (float x, float y, float z) = at(i);
            string position = string.Create(CultureInfo.InvariantCulture, $"[{x}, {y}, {z}]");
            text.Append($$"""{ "name": "Box {{i}}", "transform": { "position": {{position}} }, "components": [ { "component": "BoxCollider" } ] },""").Append('\n');
        }
        return text.ToString();
    }

    public static TheoryData<string, int, Func<int, (float, float, float)>, string[]> Piles => new()
    {
        { "a pile of the most", 1000, _ => (3, 0.5f, 3), [] },
        { "one more", 1001, _ => (3, 0.5f, 3), ["Box 1000"] },
        // just either side of a metre, on every axis: the centres are within 2 cm of one another
        { "one more astride the grid", 1001, i => (i % 2 == 0 ? 0.99f : 1.01f, i % 3 == 0 ? -0.01f : 0.01f, i % 5 == 0 ? 1.99f : 2.01f), ["Box 1000"] },
        { "spread 3 m apart", 3000, i => (i % 50 * 3, 0.5f, i / 50 * 3), [] },
        { "two piles far apart", 2002, i => (i % 2 * 100, 0, 0), ["Box 2000", "Box 2001"] },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void More_than_a_thousand_colliders_in_one_place_are_refused_once_a_pile_at_the_first_past_the_bound(
        string what, int count, Func<int, (float, float, float)> at, string[] refusedAt)
    {
        string[] faults = Scene(Boxes(count, at)).CheckAll().Select(e => e.ToString()).ToArray();

        Assert.True(refusedAt.Length == faults.Length, $"{what}: {string.Join("\n", faults)}");
        for (int i = 0; i < refusedAt.Length; i++)
        {
            Assert.Contains($": {refusedAt[i]} BoxCollider: expected at most 1000 colliders piled in one place, found more with their centres within 2 m of one another", faults[i]);
            Assert.StartsWith("scenes/Main.scene.json:", faults[i]);
        }
    }

    [Fact]
    public void A_pile_in_a_template_is_refused_in_the_template_and_the_scene_using_it_is_not_built()
    {
        SceneAssets assets = Scene("""{ "use": "Heap" }""", ("templates/Heap.template.json", "{ \"name\": \"Heap\", \"children\": [" + Boxes(1001, _ => (0, 0, 0)) + "] }"));

        SceneFileError fault = Assert.Single(assets.CheckAll());
        Assert.StartsWith("templates/Heap.template.json:", fault.ToString());
        Assert.Contains("Heap/Box 1000 BoxCollider: expected at most 1000 colliders piled in one place", fault.ToString());
    }
}
