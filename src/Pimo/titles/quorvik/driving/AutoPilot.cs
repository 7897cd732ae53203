using System.Collections;
using Engine;

namespace Quorvik.Driving;

/// <summary>
/// Drives the truck by itself to a target x and stops it there, setting the motor's gas, brake and neutral after
/// each physics step, while the child's motor touches and the drag are off. Standing at the target it turns the
/// motor off and calls its completion callback once.
/// </summary>
public class AutoPilot : ScriptComponent
{
    public delegate void OnDriveToCompleteCallback(AutoPilot autoPilot);

    private static readonly WaitForFixedUpdate AfterPhysicsStep = new();

    [SerializeField] private float m_BrakingDeceleration;

    private VehicleMotor? m_Motor;
    private VehicleController? m_VehicleController;
    private Transform? m_Transform;
    private Coroutine? _drive;

    public virtual float BrakingDeceleration { get => m_BrakingDeceleration; set => m_BrakingDeceleration = value; }

    public virtual bool IsDriveToComplete { get; set; }

    public virtual VehicleMotor? Motor => m_Motor != null ? m_Motor : m_Motor = GetComponentInChildren<VehicleMotor>();

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual VehicleController? VehicleController =>
        m_VehicleController != null ? m_VehicleController : m_VehicleController = GetComponentInChildren<VehicleController>();

    public virtual Vector3 TargetPoint { get; set; }

    public virtual float TargetSpeed { get; set; }

    public float VehiclePosition => Transform.position.x;

    /// <summary>The drive routine is running.</summary>
    public bool IsDriving => _drive is not null;

    protected override void Reset() => m_BrakingDeceleration = 11f;

    /// <summary>
    /// Takes the truck from the child and drives it to <paramref name="position"/>. A drive already under way is
    /// replaced, so two drives never fight over the motor.
    /// </summary>
    public void DriveTo(Vector3 position, OnDriveToCompleteCallback? callback)
    {
        EnableVehicle(false);
        TargetPoint = position;
        if (_drive is not null) StopCoroutine(_drive);
        _drive = StartCoroutine(DoAutoPilot(callback));
    }

    /// <summary>Stops any drive and gives the truck back to the child, unless the truck is parked.</summary>
    public void Disable()
    {
        StopAllCoroutines();
        _drive = null;
        if (VehicleController is { IsParked: true }) return;
        EnableVehicle(true);
    }

    /// <summary>Switches the child's motor touches and the truck's drag on or off.</summary>
    public virtual void EnableVehicle(bool enable)
    {
        if (Motor is { } motor) motor.TouchEnabled = enable;
        if (VehicleController?.RigidbodyDrag is { } drag) drag.enabled = enable;
    }

    public virtual IEnumerator DoAutoPilot(OnDriveToCompleteCallback? completeCallback)
    {
        var dMax = BrakingDeceleration;
        IsDriveToComplete = false;
        while (true)
        {
            yield return AfterPhysicsStep;
            Step(dMax, ref completeCallback);
        }
    }

    private float BodyVelocityX => VehicleController?.Rigidbody is { } body ? body.velocity.x : 0f;

    private void Step(float dMax, ref OnDriveToCompleteCallback? completeCallback)
    {
        var motor = Motor;
        if (motor == null) return;
        var v = BodyVelocityX;
        var dt = Time.fixedDeltaTime;
        var dist = TargetPoint.x - (VehiclePosition + v * dt);
        if (Math.Abs(dist) < 0.2f)
        {
            motor.Brake(1f);
            if (Math.Abs(v) < 0.005f)
            {
                motor.TurnOff();
                IsDriveToComplete = true;
                var callback = completeCallback;
                completeCallback = null;
                callback?.Invoke(this);
            }
            return;
        }
        IsDriveToComplete = false;
        if (Math.Abs(v) > 0.1f && Math.Abs(dist) > 1f && Mathf.Sign(v * dist) < 0f)
        {
            motor.Brake(1f);
            return;
        }
        var tArrive = v == 0f ? 10000f : Math.Abs(dist / v);
        v = BodyVelocityX;
        var tStop = Math.Abs((TargetSpeed - v) / dMax);
        if (tArrive > tStop) motor.Gas(Mathf.Lerp(0.05f, 1f, Mathf.InverseLerp(0f, 2f, tArrive - tStop)) * Mathf.Sign(dist));
        else if (tArrive < 0.5f) motor.Brake(Mathf.Lerp(0.25f, 1f, Mathf.InverseLerp(0.5f, 0.1f, tArrive)));
        else motor.Neutral();
    }
}
