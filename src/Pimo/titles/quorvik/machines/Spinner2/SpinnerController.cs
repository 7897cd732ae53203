#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Physics2D;
using Quorvik.Utils;

namespace Quorvik.Machines.Spinner2;

/// <summary>
/// The second spinner: a big wheel of six free-swinging scoops under a spawner that pours loose dirt into it. The
/// child turns the wheel by circling a finger round its hub (a brake that grows while held makes it follow) or knocks
/// it on with a tap; the cab rocks with the wheel's speed, and the wheel clicks and plays its tune as it turns.
/// </summary>
public class SpinnerController : MachineController
{
    public const float GrabDrag = 170f;
    public const float FreeDrag = 50f;
    public const float DragResponse = 1.08f;
    public const float TapImpulse = -100f;
    public const float MaxAngularSpeed = 3250f;
    public const float CabTorque = 0.013f;
    public const float CabDamping = 0.8f;
    public const float StopFactor = 0.7f;
    public const float StoppedSpeed = 0.06f;

    [SerializeField] private Dirtspawner? m_DirtSpawner;
    [SerializeField] private Rigidbody2D? m_CabBody;

    private Spinner? m_Spinner;
    private SpinnerAudioController? m_SpinnerAudioController;

    public Dirtspawner? DirtSpawner { get => m_DirtSpawner; set => m_DirtSpawner = value; }

    public Rigidbody2D? Cab_Body { get => m_CabBody; set => m_CabBody = value; }

    public Spinner? Spinner => m_Spinner != null ? m_Spinner : m_Spinner = GetComponentInChildren<Spinner>(true);

    public SpinnerAudioController? AudioController =>
        m_SpinnerAudioController != null ? m_SpinnerAudioController : m_SpinnerAudioController = GetComponentInChildren<SpinnerAudioController>(true);

    /// <summary>The finger's angle round the hub last frame, accumulated.</summary>
    public float InitialAngle { get; private set; }

    /// <summary>The impulse torque of this frame.</summary>
    public float Torque { get; private set; }

    public float Drag { get; private set; }

    public float PreviousRotation { get; private set; }

    /// <summary>180 plus the finger's angle round the hub, in degrees; 0 while no touch is held.</summary>
    public float TouchAngle
    {
        get
        {
            if (!IsGrabbed || Spinner == null) return 0f;
            var c = Spinner.Transform.position;
            var d = TouchPosition - new Vector2(c.x, c.y);
            return 180f + MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg;
        }
    }

    protected override void Start()
    {
        base.Start();
        Drag = FreeDrag;
        // A slow device pours 15 particles where others pour 40: each counts double in the truck.
        if (DeviceUtil.IsSlowDevice) DirtAddedToDumpTruckScale *= 2f;
    }

    public override void BecomeActive()
    {
        base.BecomeActive();
        if (Spinner?.Body is { } wheel) wheel.freezeRotation = false;
        if (m_DirtSpawner != null) m_DirtSpawner.enabled = true;
        AudioController?.PlayIdle();
    }

    public override void BecomeInactive()
    {
        base.BecomeInactive();
        if (m_DirtSpawner != null) m_DirtSpawner.enabled = false;
        AudioController?.StopIdle();
    }

    /// <summary>
    /// The physics drag that brakes the wheel as much per step as a brake of <paramref name="drag"/> does when a step
    /// keeps 1 / (1 + step × drag) of the speed: our physics keeps 1 − step × drag, which at these strengths would stop
    /// the wheel dead in every step.
    /// </summary>
    public static float SolverDrag(float drag, float step) => drag / (1f + step * drag);

    public override void TouchBegan() => InitialAngle = TouchAngle;

    public override void TouchEnded()
    {
        InitialAngle %= 360f;
        Drag = FreeDrag;
        if (Spinner?.Body is not { } wheel) return;
        wheel.angularDrag = SolverDrag(FreeDrag, Time.fixedDeltaTime);
        if (Touch is { IsTap: true }) wheel.AddTorque(TapImpulse, ForceMode2D.Impulse);
    }

    protected override void Update() => UpdateWheel();

    /// <summary>One frame of the wheel: its brake, the finger's turn, the clicks, the cab's rocking, the torque and the limit.</summary>
    public void UpdateWheel()
    {
        if (Spinner?.Body is not { } wheel) return;
        if (IsGrabbed) Drag = Mathf.Clamp((Drag == 0f ? FreeDrag : Drag) * DragResponse, 0f, GrabDrag);
        wheel.angularDrag = SolverDrag(Drag, Time.fixedDeltaTime);

        if (IsDisabling)
        {
            wheel.angularVelocity *= StopFactor;
            if (Math.Abs(wheel.angularVelocity) <= StoppedSpeed) wheel.freezeRotation = true;
        }
        if (IsGrabbed)
        {
            var delta = Mathf.DeltaAngle(InitialAngle, TouchAngle);
            InitialAngle += delta;
            Torque = DeviceUtil.IsSlowDevice ? delta : 2f * delta;
        }
        else Torque = 0f;

        var rotation = wheel.rotation;
        AudioController?.Spin(rotation - PreviousRotation);
        PreviousRotation = rotation;

        if (m_CabBody != null)
        {
            m_CabBody.AddTorque(wheel.angularVelocity * CabTorque);
            m_CabBody.angularVelocity *= CabDamping;
        }
        if (!IsDisabling) wheel.AddTorque(Torque, ForceMode2D.Impulse);
        wheel.angularVelocity = Mathf.Clamp(wheel.angularVelocity, -MaxAngularSpeed, MaxAngularSpeed);
    }
}
