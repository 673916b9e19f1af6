using System.Numerics;
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.UI;

namespace Tallowind.Modules;

/// <summary>
/// Places UI elements so that a chosen corner, edge midpoint or the centre lands on a point given in viewport,
/// screen or world coordinates, and creates placed elements from templates under the scene's UI manager.
/// The scene camera is the camera controller's; elements are taken to pivot on their lower-left corner, on a
/// canvas whose world units are screen pixels, with their rectangle's size read unscaled.
/// </summary>
public static class UIUtility
{
    public enum AnchorPoint
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        BottomLeft = 3,
        BottomCenter = 4,
        BottomRight = 5,
        LeftCenter = 6,
        RightCenter = 7,
        Center = 8,
    }

    /// <summary>Places the element's <paramref name="anchorPoint"/> on a viewport point (0 to 1 spans the view); any other anchor value leaves it where it is.</summary>
    public static void MoveUIElementAtViewportPos(RectTransform rectTransform, Vector2 viewportPos, AnchorPoint anchorPoint)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        // The size on screen: an element under a canvas that scales with the screen is drawn at the canvas's scale.
        Vector2 size = rectTransform.Size;
        Vector3 scale = rectTransform.Transform.LossyScale;
        float w = size.X * scale.X, h = size.Y * scale.Y;
        float px = viewportPos.X * rectTransform.Host.Render.ScreenWidth;
        float py = viewportPos.Y * rectTransform.Host.Render.ScreenHeight;
        (float x, float y) target;
        switch (anchorPoint)
        {
            case AnchorPoint.TopLeft: target = (px, py - h); break;
            case AnchorPoint.TopCenter: target = (px - 0.5f * w, py - h); break;
            case AnchorPoint.TopRight: target = (px - w, py - h); break;
            case AnchorPoint.BottomLeft: target = (px, py); break;
            case AnchorPoint.BottomCenter: target = (px - 0.5f * w, py); break;
            case AnchorPoint.BottomRight: target = (px - w, py); break;
            case AnchorPoint.LeftCenter: target = (px, py - 0.5f * h); break;
            case AnchorPoint.RightCenter: target = (px - w, py - 0.5f * h); break;
            case AnchorPoint.Center: target = (px - 0.5f * w, py - 0.5f * h); break;
            default: return;
        }
        rectTransform.Transform.Position = new Vector3(target.x, target.y, 0f);
    }

    /// <summary>Places the element on a screen point in pixels.</summary>
    public static void MoveUIElementAtScreenPos(RectTransform rectTransform, Vector2 screenPosition, AnchorPoint anchorPoint)
    {
        Vector3 viewport = SceneCamera(rectTransform).ScreenToViewportPoint(new Vector3(screenPosition, 0f));
        MoveUIElementAtViewportPos(rectTransform, new Vector2(viewport.X, viewport.Y), anchorPoint);
    }

    /// <summary>Places the element where a world point shows on screen; points behind the camera are not treated specially.</summary>
    public static void MoveUIElementAtWorldPos(RectTransform rectTransform, Vector3 worldPosition, AnchorPoint anchorPoint)
    {
        Vector3 viewport = SceneCamera(rectTransform).WorldToViewportPoint(worldPosition);
        MoveUIElementAtViewportPos(rectTransform, new Vector2(viewport.X, viewport.Y), anchorPoint);
    }

    /// <summary>A copy of a UI element template under the UI manager, placed at a world point.</summary>
    public static T InstantiateUIElementAtWorldPos<T>(T uiElementPrefab, Vector3 worldPosition, AnchorPoint anchorPoint) where T : SceneComponent
    {
        T copy = CopyUnderUI(uiElementPrefab);
        MoveUIElementAtWorldPos(RectOf(copy), worldPosition, anchorPoint);
        return copy;
    }

    /// <summary>A copy of a UI element template under the UI manager, placed at a screen point.</summary>
    public static T InstantiateUIElementAtScreenPos<T>(T uiElementPrefab, Vector2 screenPosition, AnchorPoint anchorPoint) where T : SceneComponent
    {
        T copy = CopyUnderUI(uiElementPrefab);
        MoveUIElementAtScreenPos(RectOf(copy), screenPosition, anchorPoint);
        return copy;
    }

    /// <summary>
    /// Moves a new UI element under the scene's UI manager, keeping its world position and rotation. Its scale is
    /// the template's in the canvas's units, so that it is drawn at the size it was made for on a canvas that
    /// scales with the screen, like every other element there.
    /// </summary>
    internal static void PutUnderUI(SceneComponent element, Vector3 templateScale)
    {
        UIManager ui = GameInstance.GetUIManager<UIManager>()
            ?? throw new InvalidOperationException($"'{element.DisplayName}' is a UI element, but the scene has no UI manager to hold it.");
        element.Transform.SetParent(ui.Transform, keepWorldPose: true);
        element.Transform.LocalScale = templateScale;
    }

    internal static RectTransform RectOf(SceneComponent element) =>
        element.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{element.DisplayName}' is placed as a UI element, but has no UI rectangle.");

    private static T CopyUnderUI<T>(T prefab) where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(prefab);
        T copy = prefab.Host.Instantiate(prefab, prefab.Transform.Position, prefab.Transform.Rotation);
        PutUnderUI(copy, prefab.Transform.LocalScale);
        return copy;
    }

    private static Camera SceneCamera(RectTransform placed)
    {
        CameraController controller = GameInstance.GetCameraController<CameraController>()
            ?? throw new InvalidOperationException($"Cannot place '{placed.DisplayName}': the scene has no camera controller.");
        return controller.ControlledCamera;
    }
}
