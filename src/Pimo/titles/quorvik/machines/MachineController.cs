#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using PimoTouch;
using Quorvik.Machines.MachineOperators;
using Quorvik.Terrain;

namespace Quorvik.Machines;

/// <summary>
/// The base of every machine kind: its type, its small life (waiting in the world, active while the truck is parked at
/// it), the markers the driving scene reads, the dirt settings that hold while it is active, the routing of the child's
/// touch to the kind, and the placing of its operator when its road tile is made. A kind overrides
/// <see cref="BecomeActive"/>, <see cref="BecomeInactive"/>, <see cref="TouchBegan"/> and <see cref="TouchEnded"/>, or
/// reads <see cref="IsGrabbed"/> and <see cref="TouchPosition"/> every frame; it never sets <see cref="State"/> itself.
/// </summary>
public class MachineController : ScriptComponent, ISingleTouchObserver, IMachine, Quorvik.Terrain.ITripMachine, IOperatedMachine
{
    /// <summary>Touches reach an active machine before the scene's other play observers, and go no further.</summary>
    public const int TouchPriority = 0;

    private static MachineController? s_active;

    [SerializeField] private MachineType m_MachineType;
    [SerializeField] private Transform? m_CameraPlacement;
    [SerializeField] private float m_CameraSize;
    [SerializeField] private Transform? m_LoadingDock;
    [SerializeField] private Transform? m_DriverStandingPosition;
    [SerializeField] private MachineOperatorSet? m_OperatorSet;
    [SerializeField] private Transform? m_OperatorPosition;
    [SerializeField] private float m_DirtAutoDestroyLevel;
    [SerializeField] private float m_DirtAddedToDumpTruckScale;

    private MachineControllerState m_State;
    private Transform? _transform;
    private MachineOperator? _operator;
    private TouchDispatcher? _registeredWith;
    private ITruckBed? _bed;

    static MachineController() => EngineRuntime.RegisterReset(static () => s_active = null);

    /// <summary>The machine the truck is parked at: the one that became active last, until it goes back to the world.</summary>
    public static MachineController? ActiveMachine => s_active != null ? s_active : null;

    public virtual Transform Transform => _transform ??= transform;

    public virtual Transform? CameraPlacement
    {
        get => m_CameraPlacement;
        set => m_CameraPlacement = value;
    }

    public virtual float CameraSize
    {
        get => m_CameraSize;
        set => m_CameraSize = value;
    }

    public virtual Transform? DriverStandingPosition
    {
        get => m_DriverStandingPosition;
        set => m_DriverStandingPosition = value;
    }

    public virtual Transform? LoadingDock
    {
        get => m_LoadingDock;
        set => m_LoadingDock = value;
    }

    public virtual float DirtAutoDestroyLevel
    {
        get => m_DirtAutoDestroyLevel;
        set => m_DirtAutoDestroyLevel = value;
    }

    public virtual float DirtAddedToDumpTruckScale
    {
        get => m_DirtAddedToDumpTruckScale;
        set => m_DirtAddedToDumpTruckScale = value;
    }

    public virtual MachineType MachineType
    {
        get => m_MachineType;
        set => m_MachineType = value;
    }

    /// <summary>A slot for the machine's operator; the character the child sees is <see cref="PlaceholderOperator"/>.</summary>
    public virtual MachineOperator? Operator
    {
        get => _operator != null ? _operator : null;
        set => _operator = value;
    }

    public virtual Transform? OperatorPosition
    {
        get => m_OperatorPosition;
        set => m_OperatorPosition = value;
    }

    public virtual MachineOperatorSet? OperatorSet
    {
        get => m_OperatorSet;
        set => m_OperatorSet = value;
    }

    public virtual MachineControllerState State
    {
        get => m_State;
        set
        {
            if (value == m_State) return;
            var old = m_State;
            OnStateWillChange(old, value);
            m_State = value;
            OnStateDidChange(old, value);
        }
    }

    /// <summary>The touch the machine holds, or none.</summary>
    public Touch? Touch { get; protected set; }

    public virtual SceneObject? PlaceholderOperator { get; set; }

    public virtual bool IsSpawningOperator { get; set; }

    /// <summary>False while active, true from deactivation on: kinds wind down while it holds.</summary>
    public virtual bool IsDisabling { get; set; }

    public virtual bool IsGrabbed => Touch is not null;

    bool IOperatedMachine.IsActive => State == MachineControllerState.Active;

    /// <summary>The held touch in world space (x and y), or zero when none is held.</summary>
    public virtual Vector2 TouchPosition => Touch is { } touch ? TouchWorldPosition(touch) : Vector2.zero;

    public virtual bool HasGeneratedTile => PlaceholderOperator != null;

    public virtual int TileRandomSeed
    {
        get => 0;
        set { }
    }

    /// <summary>
    /// The truck bed the machine fills (<see cref="TruckBed.Current"/>), kept while it stays enabled: a machine that
    /// asks every frame looks through the loaded scenes again only once its bed is gone (another truck, the scene
    /// unloaded) or while there is none.
    /// </summary>
    public ITruckBed? Bed => SceneRoots.FindBelow(ref _bed);

    /// <summary>The camera that the child sees the machine through: the scene's main camera.</summary>
    public virtual Camera? ViewCamera => Camera.main;

    /// <summary>The driving scene calls this when the truck has stopped at the machine.</summary>
    public virtual void BeginActivation() => State = MachineControllerState.Active;

    /// <summary>The driving scene calls this when the child drives on: the held touch is dropped without an end.</summary>
    public virtual void Deactivate()
    {
        Touch = null;
        State = MachineControllerState.World;
    }

    protected override void Reset()
    {
        m_DirtAutoDestroyLevel = Dirt.DefaultAutoDestroyLevel;
        m_DirtAddedToDumpTruckScale = 1f;
    }

    protected override void OnEnable()
    {
        if (TouchDispatcher.Instance is not { } dispatcher) return;
        dispatcher.Add(this, TouchPriority, true);
        _registeredWith = dispatcher;
    }

    protected override void OnDisable()
    {
        if (_registeredWith != null) _registeredWith.Remove(this);
        _registeredWith = null;
    }

    protected override void OnDestroy()
    {
        if (s_active == this) s_active = null;
    }

    public virtual bool OnTouchBegan(Touch touch)
    {
        if (Touch is { } held) OnTouchEnded(held);
        if (State != MachineControllerState.Active) return false;
        Touch = touch;
        TouchBegan();
        return true;
    }

    public virtual void OnTouchMoved(Touch touch) { }

    public virtual void OnTouchEnded(Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        TouchEnded();
        Touch = null;
    }

    public virtual void OnTouchCancelled(Touch touch) => OnTouchEnded(touch);

    /// <summary>
    /// Places the operator when the machine's road tile is made: a copy of the set's template for this machine's type
    /// (by the operator the story gave the type), at <see cref="OperatorPosition"/>.
    /// </summary>
    public virtual void GenerateTile(int seed, object? tripBuilder)
    {
        if (OperatorSet == null || OperatorPosition == null) return;
        var template = OperatorSet.GetPlaceholderTemplate(MachineType);
        if (template == null) return;
        var copy = Instantiate(template, OperatorPosition);
        copy.transform.position = OperatorPosition.position;
        copy.transform.localRotation = Quaternion.identity;
        PlaceholderOperator = copy;
    }

    public virtual void DeleteGeneratedTile()
    {
        if (!HasGeneratedTile) return;
        if (Application.isPlaying) Destroy(PlaceholderOperator!);
        PlaceholderOperator = null;
    }

    protected virtual void OnStateWillChange(MachineControllerState oldState, MachineControllerState newState) { }

    protected virtual void OnStateDidChange(MachineControllerState oldState, MachineControllerState newState)
    {
        switch (State)
        {
            case MachineControllerState.Active:
                s_active = this;
                SpawnOperator();
                Dirt.SetDirtDestroyLevel(DirtAutoDestroyLevel);
                if (Bed is { } bed) bed.DirtForeignExchange = DirtAddedToDumpTruckScale;
                BecomeActive();
                break;
            case MachineControllerState.World:
                if (s_active == this) s_active = null;
                Dirt.ResetDirtDestroyLevel();
                if (Bed is { } home) home.DirtForeignExchange = 1f;
                BecomeInactive();
                break;
        }
    }

    public virtual void BecomeActive() => IsDisabling = false;

    public virtual void BecomeInactive() => IsDisabling = true;

    /// <summary>A touch was claimed.</summary>
    public virtual void TouchBegan() { }

    /// <summary>The held touch ended.</summary>
    public virtual void TouchEnded() { }

    /// <summary>Any touch's screen position in world space through the view camera (screen depth 0), x and y.</summary>
    public virtual Vector2 TouchWorldPosition(Touch touch)
    {
        if (ViewCamera is not { } view) return touch.Position;
        var p = view.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, 0f));
        return new Vector2(p.x, p.y);
    }

    /// <summary>Makes no object: the character the child sees was placed with the tile.</summary>
    public virtual void SpawnOperator()
    {
        if (Operator != null || IsSpawningOperator) return;
        StartCoroutine(SpawnOperatorAsync());
    }

    public virtual System.Collections.IEnumerator SpawnOperatorAsync()
    {
        if (Operator != null) yield break;
        IsSpawningOperator = true;
        yield return null;
        yield return null;
    }
}
