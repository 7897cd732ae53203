#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using PimoApp;
using PimoApp.Project;
using PimoAudio;
using PimoNavigation;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.Machines.MachineOperators;
using Quorvik.Physics;
using Quorvik.Terrain;
using Quorvik.UI;

namespace Quorvik.Driving;

/// <summary>
/// The root of the "Driving" scene. Once the trip is generated it stops the truck at the machine's loading dock and
/// activates the machine; when the child has touched the machine and dirt has landed in the bed the continue button
/// offers to leave; then the operator waves, the driver gets in and the child drives to the building site, which sets
/// the last two states. A tap behind the truck at the road's start, or a new machine in the story, sends the truck
/// back to the machine. The building site, which a placer beside the controller builds at the trip's destination once
/// the trip is generated, is the controller's destination (<see cref="IDrivingDestination"/>, among its children); the
/// controller is the scene the site drives (<see cref="IBuildingSiteScene"/>). The driving scene never names the site.
/// </summary>
public class DrivingController : SceneController, ISingleTouchObserver, IDrivingScene, ITripDrivingScene, IHintHost, IBuildingSiteScene, IRoadScene
{
    /// <summary>Touches behind the truck are looked at before the truck's own observers.</summary>
    public const int TouchPriority = 5;

    /// <summary>How often a well-filled truck that waits at the machine nudges the child, in seconds.</summary>
    public const float DirtLevelSignalInterval = 5f;

    /// <summary>The slowest the truck is moved back to the dock, in units per second.</summary>
    public const float MoveToDockMinSpeed = 7f;

    public const float HintDragDismissSeconds = 3f;
    public const int HintDragDismissCount = 3;

    public const string NoActiveMachineMessage = "No active machine found";
    public const string StoppingWithoutMachineWarning = "Tried to stop at machine but there isn't one!";
    public const string StoppedWithoutMachineWarning = "Tried to stop at machine but there isn't one";
    public const string ArrivedWithoutSiteMessage = "[DrivingController] The truck has arrived at the road's end; no building site takes it over, so it stops there.";

    /// <summary>The marker of the destination tile where the building site stands.</summary>
    public const string BuildingSiteMarkerName = "Building Site";

    /// <summary>Without a building site, the truck has arrived this far before the site's marker.</summary>
    public const float ArrivalLead = 3f;

    [SerializeField] private AudioSet? m_AudioSet;
    [SerializeField] private string? m_MachineMenuSceneName;
    [SerializeField] private string? m_IntroSceneName;
    [SerializeField] private MeshFilter? m_SkinningHomeButton;
    [SerializeField] private MeshFilter? m_SkinningHomeButtonConfirm;

    private DrivingState m_State;
    private bool m_IsReady;
    private CameraController? m_Camera;
    private DriverController? m_Driver;
    private HintController? m_Hint;
    private VehicleMultiplexer? m_VehicleMultiplexer;
    private MachineController? m_ActiveMachine;
    private TouchDispatcher? _registeredWith;
    private SceneObject? _audioManagerObject;
    private DriverController? _subscribedDriver;
    private readonly List<MachineController> _machines = [];
    private IDrivingDestination? _destination;
    private Transform? _siteMarker;
    private TripBuilder? _siteMarkerTrip;
    private TripBuilder? _trip;

    /// <summary>The enabled driving scene's controller, the root of its loaded scene; none outside the scene.</summary>
    public static DrivingController? Current => SceneRoots.Find<DrivingController>();

    /// <summary>
    /// The scene's enabled trip (the theme's); none until one is enabled. The trip found is kept while it stays enabled,
    /// so the scene's parts that read it every frame look through the scene again only once it is gone or switched off.
    /// </summary>
    public TripBuilder? Trip
    {
        get
        {
            if (_trip == null || !_trip.isActiveAndEnabled)
                _trip = GetComponentInChildren<TripBuilder>() is { isActiveAndEnabled: true } trip ? trip : null;
            return _trip;
        }
    }

    public DrivingState State
    {
        get => m_State;
        set
        {
            if (value == m_State) return;
            var old = m_State;
            OnStateWillChange(old, value);
            m_State = value;
            StateStartTime = Time.time;
            OnStateDidChange(old, value);
        }
    }

    public float StateStartTime { get; set; }

    public float StateTime => Time.time - StateStartTime;

    public bool IsDriving => State == DrivingState.Driving;

    bool IHintHost.IsDriving => Vehicle?.Motor is { } motor && motor.Input != 0f;

    public override bool IsReady => m_IsReady;

    public override float FixedDeltaTime => base.FixedDeltaTime;

    /// <summary>The story's truck, when the vehicle multiplexer shows one; not cached.</summary>
    public VehicleController? Vehicle => VehicleMultiplexer?.Vehicle is VehicleController v && v != null ? v : null;

    public CameraController? Camera => m_Camera != null ? m_Camera : m_Camera = GetComponentInChildren<CameraController>(true);

    public DriverController? Driver => m_Driver != null ? m_Driver : m_Driver = GetComponentInChildren<DriverController>(true);

    public HintController? Hint => m_Hint != null ? m_Hint : m_Hint = GetComponentInChildren<HintController>(true);

    public VehicleMultiplexer? VehicleMultiplexer =>
        m_VehicleMultiplexer != null ? m_VehicleMultiplexer : m_VehicleMultiplexer = GetComponentInChildren<VehicleMultiplexer>(true);

    public MachineController? ActiveMachine
    {
        get => m_ActiveMachine != null ? m_ActiveMachine : null;
        set => m_ActiveMachine = value;
    }

    public bool CanExitMachine { get; set; }

    public bool DoesAddingDirtAllowContinue { get; set; }

    public AudioSet? AudioSet => m_AudioSet;

    /// <summary>The building site under the controller that takes the arriving truck over; none until it is built in.</summary>
    public IDrivingDestination? Destination
    {
        get
        {
            if (_destination is EngineObject o && !o.IsAlive()) _destination = null;
            return _destination ??= GetComponentInChildren<IDrivingDestination>(true);
        }
    }

    /// <summary>The x at which the driving truck has arrived: the site's, else a little before the trip's site marker.</summary>
    public float? ArrivalX
    {
        get
        {
            if (Destination is { } destination) return destination.ArrivalX;
            return SiteMarker is { } marker ? marker.position.x - ArrivalLead : null;
        }
    }

    /// <summary>The last "Building Site" marker of the current trip (its destination tile).</summary>
    public Transform? SiteMarker
    {
        get
        {
            var trip = Trip;
            if (trip == null || !trip.IsGeneratedTripComplete) return null;
            if (_siteMarkerTrip == trip && _siteMarker != null) return _siteMarker;
            _siteMarkerTrip = trip;
            _siteMarker = trip.GetComponentsInChildren<Transform>().LastOrDefault(t => t.name == BuildingSiteMarkerName);
            return _siteMarker;
        }
    }

    public string MachineMenuSceneName => m_MachineMenuSceneName ?? "MachineMenu";

    public string IntroSceneName => m_IntroSceneName ?? "Intro";

    // The trip's view of the scene.
    public bool HasStoppedAtMachine => State > DrivingState.StoppingAtMachine;

    public bool IsDrivingOrEarlier => State <= DrivingState.Driving;

    public Transform? CameraTransform => Camera is { } camera ? camera.Transform : null;

    IRoadTruck? IRoadScene.Truck => Vehicle is { isActiveAndEnabled: true } truck ? truck : null;

    Transform? IRoadScene.DrivingCameraTransform => IsDriving ? CameraTransform : null;

    protected override void Reset()
    {
        m_MachineMenuSceneName = "MachineMenu";
        m_IntroSceneName = "Intro";
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Application.isPlaying && TouchDispatcher.Instance is { } dispatcher)
        {
            dispatcher.Add(this, TouchPriority, true);
            _registeredWith = dispatcher;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_registeredWith != null) _registeredWith.Remove(this);
        _registeredWith = null;
    }

    protected override void Start()
    {
        base.Start();
        if (Driver is { } driver)
        {
            driver.OnConnectedToVehicle += OnDriverConnected;
            driver.OnDisconnectedFromVehicle += OnDriverDisconnected;
            _subscribedDriver = driver;
        }
        StartCoroutine(StartRoutine());
        // Each particle system makes its first particle now, so that its first real one costs no frame later.
        foreach (var system in GetComponentsInChildren<ParticleSystem>(true))
        {
            system.Emit(1);
            system.Clear();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedDriver != null)
        {
            _subscribedDriver.OnConnectedToVehicle -= OnDriverConnected;
            _subscribedDriver.OnDisconnectedFromVehicle -= OnDriverDisconnected;
        }
        _subscribedDriver = null;
    }

    private IEnumerator StartRoutine()
    {
        while (Trip is not { IsGeneratedTripComplete: true }) yield return null;
        m_IsReady = true;
        AmbientAudio.StartPlayback();
        if (State == DrivingState.Unknown) StopAtMachine();
    }

    protected override void Update()
    {
        if (State != DrivingState.Driving || Vehicle is not { } truck || ArrivalX is not { } x) return;
        if (truck.Transform.position.x >= x) Arrive(truck);
    }

    /// <summary>The driving truck reached the road's end: the building site takes it over, or without one it stops there.</summary>
    public void Arrive(VehicleController truck)
    {
        if (State != DrivingState.Driving) return;
        if (Destination is { } destination)
        {
            destination.TakeOver(this, truck);
            return;
        }
        Debug.Log(ArrivedWithoutSiteMessage, this);
        State = DrivingState.StoppingAtDestination;
        StartCoroutine(StopAtRoadEnd(truck));
    }

    private static readonly WaitForFixedUpdate AfterPhysicsStep = new();

    /// <summary>Without a building site: the child's finger is let go and the truck brakes to a stop, then parks.</summary>
    private IEnumerator StopAtRoadEnd(VehicleController truck)
    {
        truck.AutoPilot?.Disable();
        SetTruckTouch(truck, false);
        for (var waited = 0f; waited < 6f && State == DrivingState.StoppingAtDestination; waited += Time.fixedDeltaTime)
        {
            if (truck.Rigidbody is not { } body || body.velocity.magnitude < 0.3f) break;
            truck.Motor?.Brake(1f);
            yield return AfterPhysicsStep;
        }
        if (State != DrivingState.StoppingAtDestination || truck == null) yield break;
        truck.Park();
        State = DrivingState.StoppedAtDestination;
    }

    /// <summary>Sends the truck back to the machine: from the start (Unknown) or while driving.</summary>
    public void StopAtMachine()
    {
        if (!IsReady) return;
        if (State is not (DrivingState.Unknown or DrivingState.Driving)) return;
        if (ActiveMachine == null)
        {
            ActiveMachine = FirstActiveMachine();
            if (ActiveMachine == null)
            {
                Debug.Log(NoActiveMachineMessage, this);
                return;
            }
        }
        State = DrivingState.StoppingAtMachine;
    }

    private MachineController? FirstActiveMachine()
    {
        _machines.Clear();
        GetComponentsInChildren(false, _machines);
        var found = _machines.FirstOrDefault(m => m.isActiveAndEnabled);
        _machines.Clear();
        return found;
    }

    /// <summary>Leaves the machine when the child may: the continue button, a tap or a swipe on the truck.</summary>
    public void ExitActiveMachine()
    {
        if (State == DrivingState.StoppedAtMachine && CanExitMachine) State = DrivingState.GoodbyeAtMachine;
    }

    /// <summary>The bed's notice of dirt landing in it.</summary>
    public void OnDirtAddedToDumpTruck()
    {
        if (State == DrivingState.StoppedAtMachine && DoesAddingDirtAllowContinue) AllowExitMachine();
    }

    /// <summary>
    /// Lets the child leave; a hidden continue button shows. An armed one stays armed: a machine that keeps pouring
    /// would otherwise take back the child's first tap with every particle that lands.
    /// </summary>
    public void AllowExitMachine()
    {
        if (ContinueButton.Current is { State: ContinueButton.States.Hidden } button) button.Show();
        CanExitMachine = true;
    }

    /// <summary>Dresses the home button's faces for the photo in the theme's meshes.</summary>
    public void SkinHomeButton()
    {
        var theme = ThemeSkinner.Instance?.ThemeDefinition;
        if (theme == null) return;
        if (m_SkinningHomeButton != null) m_SkinningHomeButton.sharedMesh = theme.PhotoHomeButton;
        if (m_SkinningHomeButtonConfirm != null) m_SkinningHomeButtonConfirm.sharedMesh = theme.PhotoHomeButtonConfirm;
    }

    /// <summary>The trip builder rebuilt a saved trip: the driver sits in the truck and the drive goes on where it was.</summary>
    public void OnRestoreSavedTrip(TripBuilder tripBuilder)
    {
        Driver?.OnRestoreSavedTrip(this);
        State = DrivingState.Driving;
        Vehicle?.SetPosition(TripBuilder.RestoreVehiclePosition);
        Camera?.UpdatePosition(false);
    }

    Engine.Rendering.Camera? IBuildingSiteScene.Camera => Camera is { } controller ? controller.Camera : null;

    /// <summary>The machine the truck stands at is active and its operator is out: the machine's part is set up.</summary>
    public bool HasActiveMachineWithOperator =>
        ActiveMachine is { } machine && (machine.Operator != null || machine.PlaceholderOperator != null);

    /// <summary>Every road object shrinks away before the truck tips its load.</summary>
    public void RemoveRoadObjects() => RoadObject2D.NukeAll();

    /// <summary>The driver is done once the building stands.</summary>
    public void ShutDownDriver() => Driver?.Shutdown();

    public void HideHomeButton() => HomeButton?.HideImmediate();

    /// <summary>The home button in the photo's dress, shown over the photo.</summary>
    public void ShowPhotoHomeButton()
    {
        SkinHomeButton();
        HomeButton?.Show();
    }

    public void NavigateBack()
    {
        if (!CanGoHome()) return;
        AmbientAudio.StopPlayback();
        if (CanGoHome()) ProjectNavigator.Instance.NavigateToProject();
    }

    private static bool CanGoHome() => SceneNavigator.Instance != null && ProjectNavigator.Instance is { } project && project.CanNavigateToProject();

    public IEnumerator ShowHomeButton(float delay)
    {
        for (var waited = 0f; waited < delay; waited += Time.deltaTime) yield return null;
        if (State == DrivingState.Driving) HomeButton?.Show();
    }

    public void OnAutoPilotToMachineComplete(AutoPilot autoPilot)
    {
        autoPilot.Disable();
        if (State == DrivingState.StoppingAtMachine && ActiveMachine != null) State = DrivingState.StoppedAtMachine;
    }

    public void OnDriverConnected(DriverController driver)
    {
        if (State == DrivingState.GettingIn) State = DrivingState.Driving;
    }

    public void OnDriverDisconnected(DriverController driver) => Debug.Log("Driver disconnected", driver);

    protected virtual void OnStateWillChange(DrivingState oldState, DrivingState newState) { }

    protected virtual void OnStateDidChange(DrivingState oldState, DrivingState newState)
    {
        switch (newState)
        {
            case DrivingState.StoppingAtMachine:
                EnterStoppingAtMachine(oldState);
                break;
            case DrivingState.StoppedAtMachine:
                EnterStoppedAtMachine();
                break;
            case DrivingState.GoodbyeAtMachine:
                if (ActiveMachine != null) ActiveMachine.Deactivate();
                ContinueButton.Current?.Hide();
                Goodbye();
                break;
            case DrivingState.GettingIn:
                // Without a driver nobody has to get in: the child drives at once.
                if (Driver == null || (Driver.Vehicle != null && Driver.Vehicle == Vehicle)) State = DrivingState.Driving;
                break;
            case DrivingState.Driving:
                EnterDriving();
                break;
            case DrivingState.StoppingAtDestination:
                Vehicle?.Music?.OnArrive();
                StopSceneAudio();
                Hint?.TurnOff(false);
                break;
            case DrivingState.StoppedAtDestination:
                if (Vehicle is { } truck)
                {
                    if (truck.Rigidbody is { } body) body.isKinematic = true;
                    truck.AutoPilot?.Disable();
                }
                break;
        }
    }

    private void EnterStoppingAtMachine(DrivingState oldState)
    {
        if (ActiveMachine == null)
        {
            Debug.LogWarning(StoppingWithoutMachineWarning, this);
            State = DrivingState.GoodbyeAtMachine;
            return;
        }
        Hint?.TurnOff(true);
        ContinueButton.Current?.Hide();
        if (ProjectHomeButtonHandler is { } handler && ProjectInfo.Instance is { IsCompositeProject: true }) handler.InitHomeButton();
        if (oldState == DrivingState.Driving)
        {
            StartCoroutine(MoveToDock());
            return;
        }
        if (ActiveMachine.LoadingDock is { } dock) Vehicle?.SetPosition(dock.position.x);
        State = DrivingState.StoppedAtMachine;
    }

    private void EnterStoppedAtMachine()
    {
        if (ActiveMachine == null)
        {
            Debug.LogWarning(StoppedWithoutMachineWarning, this);
            State = DrivingState.GoodbyeAtMachine;
            return;
        }
        Vehicle?.Park();
        Vehicle?.Music?.OnPitstop();
        ActiveMachine.BeginActivation();
        DoesAddingDirtAllowContinue = false;
        StartCoroutine(FirstTouch());
        HomeButton?.Hide();
        if (ContinueButton.Current is { } button)
        {
            button.Action = ExitActiveMachine;
            if (CanExitMachine) button.Show();
            else button.HideImmediate();
        }
        StartCoroutine(DirtLevel());
    }

    private void EnterDriving()
    {
        var truck = Vehicle;
        truck?.Unpark();
        SetTruckTouch(truck, false);
        ActiveMachine = null;
        if (Hint is { } hint)
        {
            hint.TurnOn();
            StartCoroutine(HintByDragging(hint));
            StartCoroutine(HintByInput(hint));
        }
        SetTruckTouch(truck, true);
        if (ProjectHomeButtonHandler is { } handler && ProjectInfo.Instance is not { IsCompositeProject: true }) handler.InitHomeButton();
        truck?.Music?.OnStartDriving();
    }

    private static void SetTruckTouch(VehicleController? truck, bool on)
    {
        if (truck == null) return;
        if (truck.RigidbodyDrag is { } drag) drag.enabled = on;
        if (truck.Motor is { } motor) motor.TouchEnabled = on;
    }

    private void Goodbye()
    {
        // The operator, when there is one, waves the driver off.
        if (Driver != null) MachineOperator.Goodbye();
        State = Driver != null && Driver.State.IsVehicle() ? DrivingState.Driving : DrivingState.GettingIn;
    }

    /// <summary>Takes the truck from where it is back to the machine's dock, levelling it, at 7 units a second or faster.</summary>
    private IEnumerator MoveToDock()
    {
        if (ActiveMachine?.LoadingDock is not { } dock || Vehicle is not { } truck) yield break;
        var t = truck.Transform;
        var p0 = t.position;
        var rest = truck.GetPositionAtX(dock.position.x);
        var p1 = new Vector3(rest.x, rest.y, p0.z);
        var a0 = t.eulerAngles.z;
        var t0 = Time.time;
        var speed = truck.Rigidbody is { } body ? body.velocity.magnitude : 0f;
        var duration = Vector3.Distance(p0, p1) / Math.Max(MoveToDockMinSpeed, speed);
        while (Time.time < t0 + duration && State == DrivingState.StoppingAtMachine)
        {
            var u = Mathf.Clamp01((Time.time - t0) / duration);
            t.position = p0 + (p1 - p0) * u;
            t.rotation = Quaternion.Euler(0f, 0f, Mathf.LerpAngle(a0, 0f, u));
            yield return null;
        }
        t.position = p1;
        t.rotation = Quaternion.identity;
        if (State != DrivingState.StoppingAtMachine) yield break;
        yield return null;
        truck.Motor?.ForceTouchEnd();
        State = DrivingState.StoppedAtMachine;
    }

    private IEnumerator FirstTouch()
    {
        while (ActiveMachine != null && !ActiveMachine.IsGrabbed) yield return null;
        DoesAddingDirtAllowContinue = true;
    }

    private IEnumerator DirtLevel()
    {
        var next = Time.time + DirtLevelSignalInterval;
        while (Vehicle is { isActiveAndEnabled: true } truck && State == DrivingState.StoppedAtMachine)
        {
            if (Time.time > next && truck.Bed is { HasGoodSizedLoad: true })
            {
                ContinueButton.Current?.Jiggle?.Trigger();
                next = Time.time + DirtLevelSignalInterval;
            }
            yield return null;
        }
    }

    private IEnumerator HintByDragging(HintController hint)
    {
        if (!hint.sceneObject.activeInHierarchy) yield break;
        var elapsed = 0f;
        while (hint.State != HintState.On) yield return null;
        while (hint.State == HintState.On)
        {
            var truck = Vehicle;
            if (State != DrivingState.Driving) elapsed = HintDragDismissSeconds;
            else if (truck != null && truck.RigidbodyDrag is { IsDragging: true }) elapsed += Time.deltaTime;
            else elapsed = 0f;
            if (elapsed >= HintDragDismissSeconds || (truck != null && truck.DragCount >= HintDragDismissCount))
            {
                hint.TurnOff(false);
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator HintByInput(HintController hint)
    {
        if (!hint.sceneObject.activeInHierarchy) yield break;
        while (hint.State != HintState.On) yield return null;
        while (hint.State == HintState.On)
        {
            if (Vehicle?.Motor is { } motor && motor.Input != 0f)
            {
                hint.TurnOff(false);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>A tap left of the road's start while the truck stands there takes the truck back to the machine.</summary>
    public virtual bool OnTouchBegan(Touch touch)
    {
        if (State != DrivingState.Driving) return false;
        if (Trip is not { } trip || Vehicle is not { } truck || Camera?.Camera is not { } view) return false;
        var road = trip.RoadBounds;
        var b = truck.Bounds;
        if (!(b.min.x < road.min.x + b.extents.x)) return false;
        var world = view.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, 0f));
        if (!(world.x < road.min.x)) return false;
        StopAtMachine();
        return true;
    }

    public virtual void OnTouchMoved(Touch touch) { }

    public virtual void OnTouchEnded(Touch touch) { }

    public virtual void OnTouchCancelled(Touch touch) { }

    public override void OnMachineDidChange(IStory story)
    {
        if (Application.isPlaying && State == DrivingState.StoppedAtMachine && CanExitMachine) State = DrivingState.GoodbyeAtMachine;
        foreach (var multiplexer in GetComponentsInChildren<MachineMultiplexer>(true)) multiplexer.Activate(story.Machine);
        if (Application.isPlaying) Invoke(nameof(StopAtMachine), 0f);
    }

    public override void OnBlueprintDidChange(IStory story)
    {
        foreach (var multiplexer in GetComponentsInChildren<BlueprintMultiplexer>(true)) multiplexer.Activate(story.Blueprint);
    }

    public override void OnVehicleDidChange(IStory story)
    {
        var old = Vehicle;
        VehicleMultiplexer?.Activate(story.Vehicle);
        var now = Vehicle;
        Camera?.OnVehicleDidChange(old, now);
        if (now != null && now.Trunk != null) VehicleTrunk.OnVehicleDidChange(old, now);
    }

    public override void OnSceneDidTransitionIn(PimoNavigation.SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionIn(sceneController, transition);
        if (FindObjectOfType<AudioManager>() is not { } manager || Camera is not { } camera) return;
        _audioManagerObject = manager.sceneObject;
        _audioManagerObject.transform.SetParent(camera.Transform, false);
        _audioManagerObject.transform.localPosition = Vector3.zero;
    }

    public override void OnSceneWillTransitionOut(PimoNavigation.SceneController? sceneController, SceneTransition? transition)
    {
        if (_audioManagerObject != null)
        {
            _audioManagerObject.transform.SetParent(null, false);
            DontDestroyOnLoad(_audioManagerObject);
        }
        _audioManagerObject = null;
        base.OnSceneWillTransitionOut(sceneController, transition);
    }
}
