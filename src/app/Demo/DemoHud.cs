/*
 * Builds the demo's heads-up display as a tree of scene objects under one canvas. Build places
 * each widget through Element, which pins a box of fixed size, or Stretch, which fills the parent,
 * then adds the image, text or button to the object it gets back. It returns only the pieces
 * needed afterwards: DemoWorld writes the fill and the percentage as the crowd moves, and
 * DemoScene wires the button's click. The title and the coin amount stay as set here.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.UI;

namespace PeepRush.App.Demo;

/// <summary>
/// The demo's HUD on a canvas laid out for the portrait reference resolution: the level title, a
/// progress bar with its percentage, a coin counter, and a pause button.
/// </summary>
internal static class DemoHud
{
    private static readonly Color Panel = new(0.08f, 0.12f, 0.25f, 0.6f);
    private static readonly Color Ink = new(0.1f, 0.12f, 0.2f);

    public readonly record struct Parts(Image ProgressFill, UIText ProgressText, Button Pause);

    public static Parts Build(Host host)
    {
        SceneObject canvasObject = host.CreateObject("HUD");
        canvasObject.AddComponent<Canvas>();

        // Anchor and pivot share the top centre, so negative y moves down from that edge: the
        // title covers 40 to 140 units below it and the bar 150 to 206.
        var top = new Vector2(0.5f, 1f);
        Element(host, canvasObject, "Title", top, top, new Vector2(0, -40), new Vector2(640, 100))
            .AddComponent<UIText>().Configure("LEVEL 3", 76f, Color.White);

        SceneObject bar = Element(host, canvasObject, "Progress", top, top, new Vector2(0, -150), new Vector2(760, 56));
        bar.AddComponent<Image>().color = Panel;
        SceneObject track = Stretch(host, bar, "Track", inset: 7f);
        track.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.4f);
        Image fill = Stretch(host, track, "Fill", inset: 0f).AddComponent<Image>();
        fill.color = new Color(0.32f, 0.86f, 0.36f);
        // Filled lets DemoWorld show progress through FillAmount alone, without resizing the
        // element.
        fill.type = ImageType.Filled;
        // The "0%" lasts only until DemoWorld.Bind, which places the crowd at once and writes the
        // real figure, 3 of 96 units or "3%".
        UIText percent = Stretch(host, track, "Percent", inset: 0f).AddComponent<UIText>().Configure("0%", 34f, Ink);

        var topLeft = new Vector2(0f, 1f);
        SceneObject counter = Element(host, canvasObject, "Coins", topLeft, topLeft, new Vector2(30, -40), new Vector2(270, 100));
        counter.AddComponent<Image>().color = Panel;
        var left = new Vector2(0f, 0.5f);
        Element(host, counter, "Coin", left, left, new Vector2(20, 0), new Vector2(60, 60)).AddComponent<Image>().color = new Color(1f, 0.8f, 0.1f);
        SceneObject amount = Element(host, counter, "Amount", left, left, new Vector2(100, 0), new Vector2(160, 100));
        amount.AddComponent<UIText>().Configure("120", 60f, Color.White).alignment = TextAnchor.MiddleLeft;

        var topRight = new Vector2(1f, 1f);
        SceneObject pause = Element(host, canvasObject, "Pause", topRight, topRight, new Vector2(-30, -40), new Vector2(120, 120));
        pause.AddComponent<Image>().color = new Color(0.15f, 0.3f, 0.6f);
        Button button = pause.AddComponent<Button>();
        SceneObject label = Stretch(host, pause, "Label", inset: 0f);
        // Stretch has just centred the label, so this nudge must come after it.
        label.GetComponent<RectTransform>()!.AnchoredPosition = new Vector3(0, 4, 0);
        label.AddComponent<UIText>().Configure("II", 56f, Color.White);
        return new Parts(fill, percent, button);
    }

    /// <summary>
    /// Returns the same text so that calls can be chained straight after AddComponent.
    /// </summary>
    private static UIText Configure(this UIText text, string content, float size, Color color)
    {
        text.text = content;
        text.fontSize = size;
        text.color = color;
        return text;
    }

    /// <summary>An element pinned at one point of its parent, its pivot there too.</summary>
    private static SceneObject Element(Host host, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject o = host.CreateObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        // Both anchors are the same point, so size is the element's own size, whatever the
        // parent's.
        rt.SetLayout(anchor, anchor, pivot, size);
        rt.AnchoredPosition = new Vector3(position, 0);
        return o;
    }

    /// <summary>An element filling its parent but for <paramref name="inset"/> units on every side.</summary>
    private static SceneObject Stretch(Host host, SceneObject parent, string name, float inset)
    {
        SceneObject o = host.CreateObject(name, parent);
        RectTransform rt = o.AddComponent<RectTransform>();
        // With the anchors on opposite corners, size is added to the parent's: an inset of 7 in
        // the 760 by 56 bar gives a track of 746 by 42.
        rt.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-2 * inset, -2 * inset));
        rt.AnchoredPosition = Vector3.Zero;
        return o;
    }
}
