/*
 * Plays one YUIAnimation on a RectTransform and samples it halfway and at the end, to show that y
 * alone moves and that the completion callback has run by then.
 */
using System.Numerics;
using Tallowind.Platform.UI;

namespace PeepRush.Game.Tests.UI;

public sealed class YUIAnimationTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void It_slides_only_the_anchored_y_to_its_target_and_completes_after_one_pass()
    {
        var o = w.Create("Title");
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector3(30, 500, 0);
        var drop = o.AddComponent<YUIAnimation>();
        drop.targetY = -40;
        drop.duration = 0.5f;
        bool done = false;
        drop.SetOnComplete(() => done = true);

        drop.PlayAnimation();
        w.Frame(15);
        // 15 of the 30 frames are done, so y is halfway: 500 + (-40 - 500) * 0.5 = 230. X keeps
        // its 30.
        Assert.Equal(new Vector3(30, 230, 0), rect.AnchoredPosition);
        w.Frame(15);

        Assert.True(done);
        Assert.Equal(new Vector3(30, -40, 0), rect.AnchoredPosition);
    }
}
