using Tallowind.Platform;
using Tallowind.Platform.Cameras;

namespace Tallowind.Framework;

/// <summary>The controller of the scene's camera, which sits on the controller's own object.</summary>
public class CameraController : Controller
{
    private Camera? controlledCamera;

    /// <summary>The camera on this object, taken on creation.</summary>
    public Camera ControlledCamera =>
        controlledCamera ?? throw new InvalidOperationException($"'{DisplayName}' has no camera before its creation step.");

    protected override void OnCreate()
    {
        base.OnCreate();
        controlledCamera = GetComponent<Camera>()
            ?? throw new InvalidOperationException($"'{DisplayName}' needs a camera on its own object.");
    }
}
