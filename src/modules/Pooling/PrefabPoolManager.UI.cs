using System.Numerics;

namespace Tallowind.Modules;

public partial class PrefabPoolManager
{
    /// <summary>An instance from the pool (handed out at the origin), moved under the UI manager and placed at a world point.</summary>
    public T InstantiateUIElementAtWorldPos<T>(T uiElementPrefab, Vector3 worldPosition, UIUtility.AnchorPoint anchorPoint) where T : Poolable
    {
        T element = InstantiateUnderUI(uiElementPrefab);
        UIUtility.MoveUIElementAtWorldPos(UIUtility.RectOf(element), worldPosition, anchorPoint);
        return element;
    }

    /// <summary>An instance from the pool, moved under the UI manager and placed at a screen point; release puts it back under the pool.</summary>
    public T InstantiateUIElementAtScreenPos<T>(T uiElementPrefab, Vector2 screenPosition, UIUtility.AnchorPoint anchorPoint) where T : Poolable
    {
        T element = InstantiateUnderUI(uiElementPrefab);
        UIUtility.MoveUIElementAtScreenPos(UIUtility.RectOf(element), screenPosition, anchorPoint);
        return element;
    }

    private T InstantiateUnderUI<T>(T prefab) where T : Poolable
    {
        T element = Instantiate(prefab, Vector3.Zero, Quaternion.Identity);
        UIUtility.PutUnderUI(element, prefab.Transform.LocalScale);
        return element;
    }
}
