/*
 * Tests the number displays in an otherwise empty world: ValueShower, which formats a number into
 * a text mesh, sizes it and hides outside its bounds, and Counter, which announces its number to
 * listeners. Updates are called directly and checked at once; only the counter's start value needs
 * a frame. One test also measures memory, since many panels count down at the same time.
 */
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.Game.Tests.Displays;

public sealed class DisplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own world, and
    /// Dispose ends it.
    /// </summary>
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_value_shower_writes_numbers_inside_its_bounds_and_hides_outside_them()
    {
        SceneObject o = world.Create("Value");
        ValueShower shower = o.AddComponent<ValueShower>();
        // The text sits on the same object as the shower, so hiding switches off the shower too;
        // UpdateNumber still has to work then, as the step from 101 back to 50 shows.
        shower.text = o.AddComponent<TextMesh3D>();
        shower.textFormat = "-{0}";
        shower.minValueToShow = 1;
        shower.maxValueToShow = 100;
        shower.maxEvoNumber = 100;
        shower.textSizeEvoNumber = Curve.Linear(0f, 1f, 1f, 3f);

        (int number, bool shown, string text)[] steps = [(0, false, ""), (1, true, "-1"), (100, true, "-100"), (101, false, "-100"), (50, true, "-50")];
        foreach ((int number, bool shown, string text) in steps)
        {
            shower.UpdateNumber(number);
            Assert.Equal(shown, o.ActiveSelf);
            // A number out of bounds leaves the text alone: after 101 it still reads -100, and
            // after the first 0 it is still empty.
            Assert.Equal(text, shower.text.Text);
        }
        Assert.Equal(2f, shower.text.Size, 3); // 50 of 100: half-way up the size curve
    }

    [Theory]
    [InlineData("{0}", 7, "7")]
    [InlineData("-{0}", 1023, "-1023")]
    [InlineData("-{0}", 1024, "-1024")]       // past the numbers written ahead
    [InlineData("need {0}", 20000, "need 20000")]
    public void A_value_shower_writes_every_number_in_its_format(string format, int number, string expected)
    {
        // The bounds are left at their defaults, which therefore have to admit 20000.
        SceneObject o = world.Create("Value");
        ValueShower shower = o.AddComponent<ValueShower>();
        shower.text = o.AddComponent<TextMesh3D>();
        shower.textFormat = format;

        shower.UpdateNumber(number);

        Assert.Equal(expected, shower.text.Text);
    }

    [Fact]
    public void Panels_counting_down_allocate_nothing_once_the_first_has_shown_a_number()
    {
        var panels = new ValueShower[30];
        for (int i = 0; i < panels.Length; i++)
        {
            SceneObject o = world.Create($"Panel {i}");
            panels[i] = o.AddComponent<ValueShower>();
            panels[i].text = o.AddComponent<TextMesh3D>();
            panels[i].textFormat = "-{0}";
        }
        // Warms up whatever is built once for the format; the other panels use the same format and
        // must gain from it.
        panels[0].UpdateNumber(1);
        int start = 200;

        // Each window counts another panel down through numbers no panel has shown yet.
        long allocated = Allocations.Of(() =>
        {
            // In one window all the panels pass through the same twenty numbers, 200 down to 181
            // in the first. The start then moves up by 100, so a repeated measurement meets fresh
            // numbers.
            foreach (ValueShower panel in panels)
                for (int n = start; n > start - 20; n--) panel.UpdateNumber(n);
            start += 100;
        });

        Assert.Equal(0, allocated);
        // Takes back the step added after the last window: after a single one, 300 - 100 - 19 =
        // 181.
        Assert.Equal($"-{start - 100 - 19}", panels[29].text!.Text);
    }

    [Fact]
    public void A_counter_announces_its_start_value_before_its_first_frame_and_every_change()
    {
        Counter counter = world.Create("Counter").AddComponent<Counter>();
        counter.currentNumber = 5;
        var announced = new List<int>();
        // Listening starts before the first frame because that frame announces the 5; the 3 comes
        // straight from AddNumber, with no frame after it.
        counter.OnUpdateNumber.AddListener(announced.Add);

        world.Frame();
        counter.AddNumber(-2);

        Assert.Equal(new[] { 5, 3 }, announced);
    }
}
