using Tallowind.Platform.Cameras;
using Tallowind.Platform.Particles;
using Tallowind.Platform.UI;

namespace Tallowind.Platform.Rendering;

/// <summary>
/// What there is to draw: the enabled renderers, texts, particle effects, canvases, lights and cameras of every loaded scene, kept
/// in arrays as they are enabled and disabled, and the size of the screen the cameras draw to.
/// The window reads it each frame; headless runs keep it all the same, so tests see what would be drawn.
/// </summary>
public sealed class RenderWorld
{
    /// <summary>The game's portrait reference size, used until a window reports its own.</summary>
    public const int DefaultScreenWidth = 1080;
    public const int DefaultScreenHeight = 1920;

    internal RenderWorld() { }

    public ComponentRegistry<MeshRenderer> MeshRenderers { get; } = new(false, static r => r.registrySlot, static (r, s) => r.registrySlot = s);
    public ComponentRegistry<TextMesh3D> Texts { get; } = new(false, static t => t.registrySlot, static (t, s) => t.registrySlot = s);
    public ComponentRegistry<SceneLight> Lights { get; } = new(true, static l => l.registrySlot, static (l, s) => l.registrySlot = s);
    public ComponentRegistry<Camera> Cameras { get; } = new(true, static c => c.registrySlot, static (c, s) => c.registrySlot = s);
    public ComponentRegistry<ParticleEffect> ParticleEffects { get; } = new(false, static p => p.registrySlot, static (p, s) => p.registrySlot = s);
    public ComponentRegistry<Canvas> Canvases { get; } = new(true, static c => c.registrySlot, static (c, s) => c.registrySlot = s);

    private Canvas[] canvasOrder = new Canvas[4];

    public int ScreenWidth { get; private set; } = DefaultScreenWidth;
    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>Raised after the screen size changed and the canvases were laid out again.</summary>
    public event Action? ScreenSizeChanged;

    /// <summary>Called by the window when it opens and whenever it is resized.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"The screen size must be positive, got {width} x {height}.");
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        ReadOnlySpan<Canvas> canvases = Canvases.Items;
        for (int i = 0; i < canvases.Length; i++) canvases[i].Layout();
        ScreenSizeChanged?.Invoke();
    }

    /// <summary>
    /// The enabled canvases back to front: ascending sort order, and among equal sort orders the order in which
    /// they were enabled. Valid until the next call.
    /// </summary>
    public ReadOnlySpan<Canvas> CanvasesInDrawOrder()
    {
        ReadOnlySpan<Canvas> canvases = Canvases.Items;
        if (canvasOrder.Length < canvases.Length) canvasOrder = new Canvas[Math.Max(canvases.Length, canvasOrder.Length * 2)];
        // Insertion sort: few canvases, and it keeps equal sort orders in registration order.
        for (int i = 0; i < canvases.Length; i++)
        {
            Canvas c = canvases[i];
            int j = i;
            while (j > 0 && canvasOrder[j - 1].sortOrder > c.sortOrder)
            {
                canvasOrder[j] = canvasOrder[j - 1];
                j--;
            }
            canvasOrder[j] = c;
        }
        Array.Clear(canvasOrder, canvases.Length, canvasOrder.Length - canvases.Length);
        return new ReadOnlySpan<Canvas>(canvasOrder, 0, canvases.Length);
    }

    /// <summary>The camera enabled first, or null when there is none.</summary>
    public Camera? FirstCamera => Cameras.Count > 0 ? Cameras[0] : null;

    /// <summary>The light of <paramref name="scene"/>: its first enabled <see cref="SceneLight"/>, else the default.</summary>
    public LightSettings LightFor(Scene? scene)
    {
        ReadOnlySpan<SceneLight> lights = Lights.Items;
        for (int i = 0; i < lights.Length; i++)
        {
            SceneLight l = lights[i];
            if (l.SceneObject.Scene == scene) return new LightSettings(l.Direction, l.color, l.intensity, l.ambientColor);
        }
        return LightSettings.Default;
    }
}
