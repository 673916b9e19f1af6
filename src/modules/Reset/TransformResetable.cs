using System.Numerics;

namespace Tallowind.Modules;

/// <summary>
/// Puts its object back at the world position and rotation it had when it was created. Scale, parent,
/// active flag and physical velocity are left as they are.
/// </summary>
public class TransformResetable : Resetable
{
    private Vector3 initialPosition;
    private Quaternion initialRotation = Quaternion.Identity;

    public Vector3 InitialPosition => initialPosition;
    public Quaternion InitialRotation => initialRotation;

    protected override void OnCreate()
    {
        base.OnCreate();
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
    }

    public override void OnReset()
    {
        Transform.SetPositionAndRotation(initialPosition, initialRotation);
        base.OnReset();
    }
}
