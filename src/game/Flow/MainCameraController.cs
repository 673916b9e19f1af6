using Tallowind.Framework;

/// <summary>The game scene's camera controller; the crowd number turns to face it.</summary>
public sealed class MainCameraController : CameraController;
