using System.Numerics;
using PeepRush.App.Autoplay;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Tests.Autoplay;

/// <summary>The built-in player's choices, from labels laid out as the game draws them.</summary>
public sealed class CrowdPilotTests
{
    private static void Label(Host host, string text, Vector3 at)
    {
        SceneObject o = host.CreateObject(text);
        o.Transform.Position = at;
        o.AddComponent<TextMesh3D>().Text = text;
    }

    /// <summary>A camera behind and above a crowd of <paramref name="crowd"/> at the origin, looking along +z.</summary>
    private static Host Track(TestWorld world, int crowd)
    {
        Host host = world.Host;
        SceneObject camera = host.CreateObject("camera");
        camera.Transform.Position = new Vector3(0f, 8f, -8f);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        camera.AddComponent<Camera>();
        Label(host, crowd.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0f, 2.2f, 0f));
        return host;
    }

    [Theory]
    [InlineData("-8", "-17", -1)]    // the cheaper panel on the left
    [InlineData("-17", "-8", 1)]
    [InlineData("x2", "+30", -1)]    // 40 x 2 is more than 40 + 30
    [InlineData("+5", "x3", 1)]
    public void It_steers_for_the_choice_that_leaves_the_larger_crowd(string left, string right, int side)
    {
        using var world = new TestWorld();
        Host host = Track(world, crowd: 40);
        Label(host, left, new Vector3(-1.5f, 1.2f, 10f));
        Label(host, right, new Vector3(1.5f, 1.2f, 10f));
        // A gate past a turn, on a stretch of track far to the side at the same depth: not a choice here.
        Label(host, "x3", new Vector3(side * -30f, 1.2f, 10f));
        host.RunFrame(1f / 60f);

        Assert.Equal(side, MathF.Sign(new CrowdPilot(host).Input()));
    }

    [Fact]
    public void A_row_seen_askew_past_a_turn_is_one_row_and_it_steers_for_its_cheaper_panel_along_the_row()
    {
        // The row stands 40 degrees to the view: its labels 2 m apart in depth. Split into two rows by their depth,
        // the nearer label alone was "the row", its own middle, and the player steered for neither side.
        using var world = new TestWorld();
        Host host = Track(world, crowd: 40);
        Label(host, "-17", new Vector3(-1.15f, 1.2f, 9f));
        Label(host, "-8", new Vector3(1.15f, 1.2f, 11f));
        host.RunFrame(1f / 60f);

        Assert.Equal(1, MathF.Sign(new CrowdPilot(host).Input()));
    }

    [Theory]
    [InlineData(0f, -1)]   // the cheapest, on the left
    [InlineData(1f, 0)]    // misjudged: the next cheapest, in the middle
    public void A_player_who_misjudges_heads_for_the_next_best_choice(float mistakeRate, int side)
    {
        using var world = new TestWorld();
        Host host = Track(world, crowd: 40);
        Label(host, "-8", new Vector3(-2f, 1.2f, 10f));
        Label(host, "-17", new Vector3(0f, 1.2f, 10f));
        Label(host, "-30", new Vector3(2f, 1.2f, 10f));
        host.RunFrame(1f / 60f);

        float input = new CrowdPilot(host, new PlayerSkill(0f, 0f, Seed: 1, MistakeRate: mistakeRate)).Input();

        Assert.Equal(side, MathF.Sign(MathF.Round(input, 3)));
    }
}
