#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoSignalFlow;

namespace PimoPlayset.Playkit;

/// <summary>
/// What the playkit's motion steps share: a body from a provider, one step per signal, and a signal raised after
/// every step, also when there was no body to act on, so a chain never breaks at a missing body.
/// </summary>
public abstract class MoveableSignalReceiver : SignalReceiver, ISignalProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IMoveableProvider))] private ScriptComponent? m_MoveableProvider;

    [Signal] public event Action? Signal;

    public IMoveableProvider? MoveableProvider
    {
        get => m_MoveableProvider as IMoveableProvider;
        set => m_MoveableProvider = value as ScriptComponent;
    }

    /// <summary>The provider's body, or none.</summary>
    public Moveable? Moveable => MoveableProvider?.Value is { } body && body != null ? body : null;

    public override void OnSignal()
    {
        if (Moveable is { } body) Step(body);
        Signal?.Invoke();
    }

    protected abstract void Step(Moveable body);
}

/// <summary>While the grabbable is held, sets the body's velocity to (touch − grab offset − grabbable position) × response.</summary>
public class GrabbedMoveableDragger : MoveableSignalReceiver
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IGrabbableProvider))] private ScriptComponent? m_GrabbableProvider;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IFloatProvider))] private ScriptComponent? m_ResponseProvider;
    [SerializeField] private float m_DefaultResponse = 0.25f;

    public IGrabbableProvider? GrabbableProvider
    {
        get => m_GrabbableProvider as IGrabbableProvider;
        set => m_GrabbableProvider = value as ScriptComponent;
    }

    public IFloatProvider? ResponseProvider
    {
        get => m_ResponseProvider as IFloatProvider;
        set => m_ResponseProvider = value as ScriptComponent;
    }

    public float DefaultResponse { get => m_DefaultResponse; set => m_DefaultResponse = value; }

    public Grabbable? Grabbable => GrabbableProvider?.Value is { } g && g != null ? g : null;

    public float Response => ResponseProvider?.Value ?? m_DefaultResponse;

    protected override void Step(Moveable body)
    {
        if (Grabbable is not { IsGrabbed: true } grabbable) return;
        body.Velocity = (grabbable.TouchPosition - grabbable.GrabOffset - grabbable.Position) * Response;
    }
}

/// <summary>Adds the acceleration provider's (x, y) to the body's velocity; nothing without a provider.</summary>
public class MoveableAccelerator : MoveableSignalReceiver
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IVectorProvider))] private ScriptComponent? m_AccelerationProvider;

    public IVectorProvider? AccelerationProvider
    {
        get => m_AccelerationProvider as IVectorProvider;
        set => m_AccelerationProvider = value as ScriptComponent;
    }

    public Vector2 Acceleration => AccelerationProvider is { } p ? new Vector2(p.Value.x, p.Value.y) : Vector2.zero;

    protected override void Step(Moveable body) => body.Velocity += Acceleration;
}

/// <summary>
/// Keeps the body's next position from going below a floor: the velocity gains (0, max(0, floor − (y + vy))).
/// <see cref="BoolValue"/> tells whether the floor caught the body in the last step.
/// </summary>
public class MoveableFloorer : MoveableSignalReceiver, IBoolProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IFloatProvider))] private ScriptComponent? m_FloorLevelProvider;

    public IFloatProvider? FloorLevelProvider
    {
        get => m_FloorLevelProvider as IFloatProvider;
        set => m_FloorLevelProvider = value as ScriptComponent;
    }

    /// <summary>The provider's world y, else this component's own world y.</summary>
    public float FloorLevel => FloorLevelProvider?.Value ?? transform.position.y;

    public bool BoolValue { get; set; }

    [DataProvider] public bool Value => BoolValue;

    public override void OnSignal()
    {
        BoolValue = false;
        base.OnSignal();
    }

    protected override void Step(Moveable body)
    {
        Vector2 p = body.Position, v = body.Velocity;
        float lift = MathF.Max(0f, FloorLevel - (p.y + v.y));
        body.Velocity = v + new Vector2(0f, lift);
        BoolValue = lift > 0f;
    }
}

/// <summary>One integration step in the parent's space: local position += local velocity.</summary>
public class MoveablePositionUpdater : MoveableSignalReceiver
{
    protected override void Step(Moveable body) => body.LocalPosition += body.LocalVelocity;
}

/// <summary>Multiplies the body's velocity by the scalar provider's value (1 without one): friction when below 1.</summary>
public class MoveableVelocityScaler : MoveableSignalReceiver
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IFloatProvider))] private ScriptComponent? m_ScalarProvider;

    public IFloatProvider? ScalarProvider
    {
        get => m_ScalarProvider as IFloatProvider;
        set => m_ScalarProvider = value as ScriptComponent;
    }

    public float Scalar => ScalarProvider?.Value ?? 1f;

    protected override void Step(Moveable body) => body.Velocity *= Scalar;
}

/// <summary>Whether the grabbable is held by a touch that is still a tap.</summary>
public class IsGrabbableTap : ScriptComponent, IBoolProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IGrabbableProvider))] private ScriptComponent? m_GrabbableProvider;

    public IGrabbableProvider? GrabbableProvider
    {
        get => m_GrabbableProvider as IGrabbableProvider;
        set => m_GrabbableProvider = value as ScriptComponent;
    }

    [DataProvider] public bool Value => GrabbableProvider?.Value is { IsGrabbed: true, Touch: { } touch } g && g != null && touch.IsTap;
}
