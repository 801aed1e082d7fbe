using GetawayGrid.Engine;

namespace GetawayGrid.Samples;

/// <summary>Turns a kinematic bar about its centre; it shoves whatever it meets.</summary>
public sealed class Sweeper : Component
{
    public float DegreesPerSecond = 50f;

    private Rigidbody? _body;
    private float _angle;

    protected override void OnStart() => _body = GetComponent<Rigidbody>();

    protected override void OnPhysicsStep()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        _body!.MoveRotation(MathUtil.Yaw(_angle));
    }
}
