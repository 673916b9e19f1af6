namespace Tallowind.Framework;

/// <summary>The controller of the scene's camera, which sits on its own object.</summary>
public class CameraController : Controller;
