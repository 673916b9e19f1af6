namespace Tallowind.Platform.UI;

public enum ImageType
{
    /// <summary>The whole rectangle is drawn.</summary>
    Simple,
    /// <summary>The rectangle is drawn from its left edge to the <see cref="Image.FillAmount"/> fraction of its width.</summary>
    Filled,
}

/// <summary>A rectangle of colour on a canvas, optionally showing a picture, optionally drawn only in part (a fill bar).</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture's path under the assets folder; empty draws a plain rectangle of the colour.</summary>
    public string sprite = string.Empty;
    public ImageType type;
    public float fillAmount = 1f;

    public string Sprite { get => sprite; set => sprite = value ?? string.Empty; }
    public ImageType Type { get => type; set => type = value; }

    /// <summary>The filled fraction, always within 0..1: values outside are clamped, and a value that is not a number counts as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the element's local rectangle that is drawn.</summary>
    public Rect DrawnRect
    {
        get
        {
            Rect r = RectTransform.Rect;
            if (type != ImageType.Filled) return r;
            float fill = float.IsNaN(fillAmount) ? 0f : Math.Clamp(fillAmount, 0f, 1f);
            return r with { Width = r.Width * fill };
        }
    }

    /// <summary>The world rectangle (screen pixels on a canvas) of the part that is drawn.</summary>
    public Rect DrawnWorldRect => RectTransform.ToWorld(DrawnRect);
}
