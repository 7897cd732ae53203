using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using PimoCore.Resources;
using PimoNavigation;
using PimoTouch;
using PimoUtils;
using Quorvik.Driving;
using Quorvik.UI;
using Quorvik.Utils;
using DepthGroup = Quorvik.Utils.DepthGroup;
using IDepthGroupElement = Quorvik.Utils.IDepthGroupElement;

namespace Quorvik.Building;

/// <summary>
/// The destination at the road's end of the driving scene: it takes over the arriving truck and parks it, tips the
/// load into the hopper, waits while the building rises, and then either sends the child back to the machine menu
/// or, once the building stands, runs painting, stickers, the reveal and the photo before leaving for the intro.
/// The scene around it (<see cref="IBuildingSiteScene"/>, among its parents) gives the truck, the camera and the
/// driving state; the story says what to build and keeps the progress.
/// </summary>
public partial class BuildingSite : ScriptComponent, ISingleTouchObserver, IDrivingDestination
{
    public const int TouchPriority = 99;
    public const float DumpingTimeout = 10f;
    public const float CustomizingContinueDelay = 2.5f;
    public const float RevealWithoutCharacterTime = 2f;
    public const float RevealCharacterIdleTime = 1.5f;
    public const float RevealTouchDelay = 1f;
    public const float PhotoTouchDelay = 1.5f;
    public const float MoveAwaySpeed = 6f;
    public const float MoveAwayDistance = 5f;
    public const float SlowArrivalSpeed = 5f;


    [SerializeField] private Transform? m_BuildingPosition;
    [SerializeField] private Transform? m_ParkingPosition;
    [SerializeField] private Transform? m_ArrivalSensorPosition;
    [SerializeField] private Transform? m_CameraPosition;
    [SerializeField] private float m_CameraSize = 4f;
    [SerializeField] private DepthGroup? m_BuildingDepthGroup;
    [SerializeField] private DepthGroup? m_DraggingDepthGroup;
    [SerializeField] private BuildingList? m_BuildingList;
    [SerializeField] private Transform? m_HopperTargetTransform;
    [SerializeField] private float m_HopperMovementSpeed = 6f;
    [SerializeField] private Transform? m_SourceGrassMeshTransform;
    [SerializeField] private Material? m_GrassMaterial;
    [SerializeField] private Collider2D[]? m_DecorationColliders;
    [SerializeField] private RevealCharacterMapping[]? m_RevealCharacters;

    private BuildingSiteState m_State;
    private Building? m_Building;
    private SceneObject? m_RevealCharacterTemplate;
    private Vector3 m_GrassVelocity;
    private BuildingSiteContinueButton? m_ContinueButton;
    private bool m_LoadingContinueButton;
    private bool m_Navigating;
    private float m_PendingDirt;
    private AudioSet? m_Audio;
    private Hopper? m_Hopper;
    private PaintController? m_PaintController;
    private PhotoController? m_PhotoController;
    private StickerController? m_StickerController;
    private IBuildingSiteScene? m_Scene;
    private Transform? m_Transform;

    public virtual AudioSet? Audio => m_Audio != null ? m_Audio : m_Audio = GetComponentInChildren<AudioSet>(true);

    public virtual Building? Building
    {
        get => m_Building != null ? m_Building : null;
        set
        {
            m_Building = value;
            StoryManager.BuildingAutoCompletePercent = value != null ? value.AutoCompletePercent : null;
        }
    }

    public virtual DepthGroup? BuildingDepthGroup { get => m_BuildingDepthGroup; set => m_BuildingDepthGroup = value; }

    public virtual DepthGroup? DraggingDepthGroup { get => m_DraggingDepthGroup; set => m_DraggingDepthGroup = value; }

    public virtual BuildingList? BuildingList { get => m_BuildingList; set => m_BuildingList = value; }

    public virtual Transform? BuildingPosition { get => m_BuildingPosition; set => m_BuildingPosition = value; }

    public virtual Transform? ParkingPosition { get => m_ParkingPosition; set => m_ParkingPosition = value; }

    public virtual Transform? ArrivalSensorPosition { get => m_ArrivalSensorPosition; set => m_ArrivalSensorPosition = value; }

    public virtual Transform? HopperTargetTransform { get => m_HopperTargetTransform; set => m_HopperTargetTransform = value; }

    public virtual float HopperMovementSpeed { get => m_HopperMovementSpeed; set => m_HopperMovementSpeed = value; }

    public virtual Transform? SourceGrassMeshTransform { get => m_SourceGrassMeshTransform; set => m_SourceGrassMeshTransform = value; }

    public virtual Material? GrassMaterial { get => m_GrassMaterial; set => m_GrassMaterial = value; }

    public virtual Collider2D[] DecorationColliders { get => m_DecorationColliders ?? []; set => m_DecorationColliders = value; }

    public virtual RevealCharacterMapping[] RevealCharacters { get => m_RevealCharacters ?? []; set => m_RevealCharacters = value; }

    public virtual Transform? SiteCameraPosition { get => m_CameraPosition; set => m_CameraPosition = value; }

    public virtual float SiteCameraSize { get => m_CameraSize; set => m_CameraSize = value; }

    public virtual Hopper? Hopper => m_Hopper != null ? m_Hopper : m_Hopper = GetComponentInChildren<Hopper>(true);

    public virtual BuildingSiteDirtSensor? HopperSensor => Hopper?.Sensor;

    public virtual PaintController? PaintController => m_PaintController != null ? m_PaintController : m_PaintController = GetComponentInChildren<PaintController>(true);

    public virtual PhotoController? PhotoController => m_PhotoController != null ? m_PhotoController : m_PhotoController = GetComponentInChildren<PhotoController>(true);

    public virtual StickerController? StickerController => m_StickerController != null ? m_StickerController : m_StickerController = GetComponentInChildren<StickerController>(true);

    /// <summary>The driving scene around the site; none when the site stands alone.</summary>
    public virtual IBuildingSiteScene? Scene
    {
        get
        {
            if (m_Scene is EngineObject o && !o.IsAlive()) m_Scene = null;
            return m_Scene ??= GetComponentInParent<IBuildingSiteScene>(true);
        }
        set => m_Scene = value;
    }

    public virtual Transform Transform => m_Transform ??= transform;

    /// <summary>The truck of the scene, none without a scene or truck.</summary>
    public VehicleController? Vehicle => Scene?.Vehicle is { } v && v != null ? v : null;

    /// <summary>The driving camera's camera.</summary>
    public Camera? Camera => Scene?.Camera is { } c && c != null ? c : null;

    /// <summary>The blueprint whose building is loading; Unknown when none is.</summary>
    public BlueprintType SpawningBuilding { get; private set; }

    public RevealCharacter? RevealCharacter { get; private set; }

    public Vector3 InitialParkingPosition { get; private set; }

    public float InitialParkingVelocity { get; private set; }

    public Vector2 TargetParkingPosition { get; private set; }

    public AudioPlayer? ParkingBrakePlayer { get; private set; }

    public Transform? GrassTransform { get; private set; }

    /// <summary>A navigation has been handed to the navigator; until then the leaving states ask again each frame.</summary>
    public bool IsNavigating => m_Navigating;

    /// <summary>Dirt credited while no building stood yet, handed to the building when it comes.</summary>
    public float PendingDirt => m_PendingDirt;

    public virtual BuildingSiteState State
    {
        get => m_State;
        set
        {
            if (m_State == value) return;
            var old = m_State;
            OnStateWillChange(old, value);
            m_State = value;
            StateStartTime = Time.time;
            OnStateDidChange(old, value);
        }
    }

    public virtual float StateStartTime { get; set; }

    public virtual float StateTime => Time.time - StateStartTime;

    /// <summary>Where the driving camera looks while the truck stops at the site.</summary>
    public virtual Transform? CameraPosition => ChooseCamera(out var p, out _) ? p : m_CameraPosition;

    /// <summary>The camera's orthographic size there.</summary>
    public virtual float CameraSize => ChooseCamera(out _, out var s) ? s : m_CameraSize;

    private bool ChooseCamera(out Transform? position, out float size)
    {
        position = null;
        size = 0f;
        if (Building is not { } b) return false;
        if (m_State >= BuildingSiteState.Painting)
        {
            position = b.CustomizationCameraPosition;
            size = b.CustomizationCameraSize;
        }
        else
        {
            position = b.CameraPosition;
            size = b.CameraSize;
        }
        return position != null;
    }

    /// <summary>The driving camera looks at the building's decoration view.</summary>
    public virtual bool IsCameraInPosition
    {
        get
        {
            if (Camera is not { } camera || Building is not { } b || b.CustomizationCameraPosition is not { } target) return false;
            var c = camera.transform.position;
            var t = target.position;
            var dx = c.x - t.x;
            var dy = c.y - t.y;
            return Math.Abs(camera.orthographicSize - b.CustomizationCameraSize) < 0.001f && dx * dx + dy * dy < 0.01f;
        }
    }

    /// <summary>The site's continue button; the first read starts its load and gives none until it is there.</summary>
    public virtual BuildingSiteContinueButton? ContinueButton
    {
        get
        {
            if (m_ContinueButton != null) return m_ContinueButton;
            if (!m_LoadingContinueButton && Application.isPlaying && sceneObject.activeInHierarchy)
            {
                m_LoadingContinueButton = true;
                StartCoroutine(LoadContinueButtonAsync());
            }
            return null;
        }
    }

    /// <summary>The x at which the driving scene hands the truck over: the arrival trigger's, else the parking place's less the trigger's lead.</summary>
    public virtual float ArrivalX => m_ArrivalSensorPosition != null ? m_ArrivalSensorPosition.position.x
        : (m_ParkingPosition != null ? m_ParkingPosition.position.x : Transform.position.x) - BuildingSiteTemplate.ArrivalDistance;

    /// <summary>The driving scene's hand-over of the arriving truck: as the arrival trigger, it starts parking.</summary>
    public virtual void TakeOver(DrivingController scene, VehicleController truck) => BeginArrival();

    /// <summary>The arrival trigger's call: a driving truck starts parking.</summary>
    public virtual void BeginArrival()
    {
        if (m_State == BuildingSiteState.Waiting && Scene is { State: DrivingState.Driving }) State = BuildingSiteState.Parking;
    }

    /// <summary>
    /// A truckload's dirt for the building. While the building is still loading the dirt waits and is given to it
    /// when it comes, so no load goes uncredited.
    /// </summary>
    public virtual void AddDirt(float amount)
    {
        if (Building is { } building) building.AddDirt(amount);
        else m_PendingDirt += amount;
    }

    /// <summary>Whether a sticker let go over the collider lands on the building: it must touch the building's decoration area.</summary>
    public virtual bool HitTest(Collider2D? collider) => collider != null && Building is { } b && b.HitTest(collider);

    public virtual void OnContinueButtonPressed()
    {
        switch (m_State)
        {
            case BuildingSiteState.Painting: State = BuildingSiteState.Customizing; break;
            case BuildingSiteState.Customizing: State = BuildingSiteState.Reveal; break;
            case BuildingSiteState.Reveal: State = BuildingSiteState.Photo; break;
        }
    }

    public virtual void OnCameraButtonPressed()
    {
        if (m_State == BuildingSiteState.Reveal) State = BuildingSiteState.Photo;
    }

    public virtual void OnDriveToParkingPositionComplete(AutoPilot autoPilot)
    {
        if (m_State == BuildingSiteState.Parking) State = BuildingSiteState.Dumping;
    }

    public virtual void OnBlueprintDidChange(StoryManager story) => SpawnBuildingIfNecessary();

    private void OnBlueprintDidChange(IStory story) => SpawnBuildingIfNecessary();

    protected override void OnEnable()
    {
        StoryManager.BuildingAutoCompletePercent = Building != null ? Building.AutoCompletePercent : null;
        if (Application.isPlaying && TouchDispatcher.Instance is { } dispatcher) dispatcher.Add(this, TouchPriority, true);
        if (StoryManager.Instance is { } story) story.OnBlueprintDidChange += OnBlueprintDidChange;
    }

    protected override void OnDisable()
    {
        StoryManager.BuildingAutoCompletePercent = null;
        TouchDispatcher.Existing?.Remove(this);
        var story = StoryManager.State == StoryManager.StoryManagerState.Running && Application.isPlaying ? StoryManager.Instance : null;
        if (story != null) story.OnBlueprintDidChange -= OnBlueprintDidChange;
    }

    protected override void Start()
    {
        if (m_State == BuildingSiteState.Unknown) State = BuildingSiteState.Waiting;
    }

    protected override void Update()
    {
        switch (m_State)
        {
            case BuildingSiteState.Parking:
                UpdateParking();
                break;
            case BuildingSiteState.Dumping:
                UpdateDumping();
                break;
            case BuildingSiteState.ChooseNextMachine:
            case BuildingSiteState.Exiting:
                // A navigator that refused (busy with another scene, or not ready) is asked again until it takes it.
                if (!m_Navigating) Navigate();
                break;
            case BuildingSiteState.Painting:
                UpdateMoveVehicleAway();
                if (!IsCameraInPosition) break;
                if (PaintController is { } paint)
                {
                    if (!paint.IsShowing) { if (Building is { } b) paint.ShowPalette(b); }
                    else if (paint.IsNearTarget && paint.HasBeenTouched) ShowContinueButton();
                }
                else ShowContinueButton();
                break;
            case BuildingSiteState.Customizing:
                UpdateMoveVehicleAway();
                if (!IsCameraInPosition) break;
                if (StickerController is { IsShowing: false } stickers) stickers.Show();
                if (StateTime > CustomizingContinueDelay) ShowContinueButton();
                break;
            case BuildingSiteState.Reveal:
                UpdateMoveVehicleAway();
                if (!IsCameraInPosition) break;
                if ((RevealCharacter == null && StateTime > RevealWithoutCharacterTime)
                    || (RevealCharacter != null && RevealCharacter.IdleTime > RevealCharacterIdleTime))
                {
                    State = BuildingSiteState.Photo;
                    break;
                }
                if (GrassTransform != null && m_SourceGrassMeshTransform != null)
                {
                    GrassTransform.position = Vector3.SmoothDamp(GrassTransform.position, GrassTargetPosition, ref m_GrassVelocity, 0.25f);
                }
                break;
            case BuildingSiteState.Photo:
                UpdateMoveVehicleAway();
                if (IsCameraInPosition && PhotoController is { IsBusy: false } photo) photo.TakePhoto();
                break;
        }
    }

    private void UpdateDumping()
    {
        if (Building is not { } building)
        {
            // The truck came before its building: wait while it loads; a failed load leaves for the machine menu.
            if (SpawningBuilding == BlueprintType.Unknown) State = BuildingSiteState.ChooseNextMachine;
            return;
        }
        if (building.IsUpdating || building.HasParticles) return;
        if (building.IsFinished) State = BuildingSiteState.Painting;
        else if (Vehicle?.Bed is { IsUp: true } && StateTime > DumpingTimeout) State = BuildingSiteState.ChooseNextMachine;
    }

    public virtual void OnStateWillChange(BuildingSiteState oldState, BuildingSiteState newState)
    {
        if (oldState == BuildingSiteState.Customizing)
        {
            m_ContinueButton?.HideImmediate();
            StickerController?.Hide();
        }
        else if (oldState == BuildingSiteState.Painting)
        {
            m_ContinueButton?.HideImmediate();
            PaintController?.HidePalette();
        }
    }

    public virtual void OnStateDidChange(BuildingSiteState oldState, BuildingSiteState newState)
    {
        switch (newState)
        {
            case BuildingSiteState.Waiting:
                if (StoryManager.Instance is { Blueprint: BlueprintType.Unknown } story)
                    story.Blueprint = BlueprintList.DefaultFor(ThemeSkinner.Instance?.ThemeDefinition?.ThemeType ?? ThemeType.Summer);
                SpawnBuildingIfNecessary();
                _ = ContinueButton;
                m_ContinueButton?.HideImmediate();
                break;
            case BuildingSiteState.Parking:
                BeginParking();
                break;
            case BuildingSiteState.Dumping:
                BeginDumping();
                break;
            case BuildingSiteState.ChooseNextMachine:
            case BuildingSiteState.Exiting:
                m_Navigating = false;
                Navigate();
                break;
            case BuildingSiteState.Painting:
                Vehicle?.Bed?.Lower();
                if (Hopper is { } hopper && m_HopperTargetTransform != null) hopper.Goto(m_HopperTargetTransform, m_HopperMovementSpeed);
                Scene?.ShutDownDriver();
                if (ThemeSkinner.Instance?.ThemeDefinition is { ThemeType: ThemeType.Winter }) State = BuildingSiteState.Customizing;
                break;
            case BuildingSiteState.Customizing:
                Audio?.Play("PaintPaletteFinished");
                break;
            case BuildingSiteState.Reveal:
                BeginReveal();
                break;
            case BuildingSiteState.Photo:
                if (GrassTransform != null && m_SourceGrassMeshTransform != null) GrassTransform.position = GrassTargetPosition;
                m_ContinueButton?.HideImmediate();
                break;
        }
    }

    private void BeginParking()
    {
        if (Scene is { } scene) scene.State = DrivingState.StoppingAtDestination;
        ParkingBrakePlayer = null;
        if (Vehicle is not { } truck) return;
        InitialParkingPosition = truck.Transform.position;
        InitialParkingVelocity = truck.Rigidbody is { } rb ? rb.velocity.x : 0f;
        if (truck.Motor is { } motor) motor.TouchEnabled = false;
        if (truck.RigidbodyDrag is { } drag) drag.enabled = false;
        if (truck.Rigidbody is { } body)
        {
            body.bodyType = RigidbodyType2D.Kinematic;
            body.simulated = false;
        }
        foreach (var wheel in truck.Wheels)
        {
            if (wheel.Rigidbody is { } w) w.simulated = false;
        }
        // The wheels hang on sprung axles of their own: those leave the simulation too, or they would fall away
        // from a truck that is moved by hand.
        foreach (var axle in truck.Axles)
        {
            if (axle.GetComponent<Rigidbody2D>() is { } a) a.simulated = false;
        }
        var target = m_ParkingPosition != null ? (Vector2)m_ParkingPosition.position : (Vector2)truck.Transform.position;
        var road = Quorvik.LayerMask.NameToLayer("Road");
        if (road >= 0)
        {
            var hit = Physics2D.Raycast(target + new Vector2(0f, 5f), Vector2.down, 100f, 1 << road);
            if (hit.collider != null)
            {
                // The truck stands on its wheels: its origin goes the wheel's radius above the road, and as far again
                // as its first wheel's centre lies below the origin.
                var wheel = truck.Wheels.Count > 0 ? truck.Wheels[0] : null;
                var radius = wheel != null && wheel.Collider is { } circle ? circle.radius : 0f;
                var below = wheel != null ? -truck.Transform.InverseTransformPoint(wheel.Transform.position).y : 0f;
                target = new Vector2(target.x, hit.point.y + radius + below);
            }
        }
        TargetParkingPosition = target;
    }

    private void BeginDumping()
    {
        if (Scene is { } scene) scene.State = DrivingState.StoppedAtDestination;
        var truck = Vehicle;
        if (truck != null)
        {
            truck.AutoPilot?.Disable();
            if (truck.Motor is { } motor) motor.enabled = false;
            foreach (var wheel in truck.Wheels)
            {
                if (wheel.Rigidbody is { } w) w.angularVelocity = 0f;
            }
        }
        var load = truck?.Bed?.DeformableGround is { } ground ? ground.CalculateTargetTotalArea() : 0f;
        HopperSensor?.Initialize(load);
        Scene?.RemoveRoadObjects();
        Hopper?.ShowBlocker(true);
        truck?.Bed?.Raise();
        LetDriverOut();
        // Without a building and none coming, there is nothing to raise: on to the machine menu.
        if (Building == null && SpawningBuilding == BlueprintType.Unknown)
        {
            Debug.LogWarning("[BuildingSite] There is no building to deliver to; the truck goes back for another load.");
            State = BuildingSiteState.ChooseNextMachine;
        }
    }

    private void BeginReveal()
    {
        Audio?.Play("DecorationFinished");
        if (m_RevealCharacterTemplate != null && RevealCharacter == null && Building is { } building)
        {
            var copy = Instantiate(m_RevealCharacterTemplate);
            copy.SetActive(true);
            copy.transform.SetParent(building.Transform, false);
            copy.transform.localPosition = new Vector3(RevealCharacterX(building), 0f, -2f);
            RevealCharacter = copy.GetComponentInChildren<RevealCharacter>(true);
        }
        if (m_SourceGrassMeshTransform != null)
        {
            if (GrassTransform == null)
            {
                var grass = Instantiate(m_SourceGrassMeshTransform.sceneObject);
                grass.SetActive(true);
                grass.transform.SetParent(Transform, true);
                foreach (var r in grass.GetComponentsInChildren<MeshRenderer>())
                {
                    if (m_GrassMaterial != null) r.sharedMaterial = m_GrassMaterial;
                }
                GrassTransform = grass.transform;
            }
            GrassTransform.position = GrassTargetPosition - new Vector3(0f, 2f, 0f);
        }
    }

    /// <summary>How far left of the building's decoration area the builder's middle stands in the reveal, in world units.</summary>
    public const float RevealCharacterClearance = 0.8f;

    /// <summary>
    /// Where the builder stands in the reveal, in the building's frame: beside it on the left, the decoration area's
    /// left edge less <see cref="RevealCharacterClearance"/>, so that it hides neither the door nor a sticker (it stood
    /// at the building's middle, over the door and the stickers there). Its "In" walks in from the left, so on this
    /// side it never crosses the building either.
    /// </summary>
    public static float RevealCharacterX(Building building)
    {
        if (building.DecorationHitCollider is not { } area) return 0f;
        var left = ColliderShapes.WorldBounds(area).min;
        return building.Transform.InverseTransformPoint(new Vector3(left.x - RevealCharacterClearance, left.y, 0f)).x;
    }

    private Vector3 GrassTargetPosition => m_SourceGrassMeshTransform is { } g ? g.position - new Vector3(0f, 0f, 0.01f) : Vector3.zero;

    private void ShowContinueButton()
    {
        if (ContinueButton is { } button && button.State is not (UI.ContinueButton.States.Showing or UI.ContinueButton.States.Armed)) button.Show();
    }

    /// <summary>Slides the kinematic truck on, out of the picture, while the child decorates.</summary>
    public virtual void UpdateMoveVehicleAway()
    {
        if (Vehicle is not { } truck) return;
        truck.IgnoreRoadBounds = true;
        var limit = (m_ParkingPosition != null ? m_ParkingPosition.position.x : InitialParkingPosition.x) + MoveAwayDistance;
        if (truck.Transform.position.x < limit) truck.Transform.position += truck.Transform.right * (Time.deltaTime * MoveAwaySpeed);
    }

    /// <summary>
    /// Rolls the truck onto its parking place: a slow arrival accelerates with spinning wheels to halfway and then
    /// brakes, a fast one brakes from the start. Parking ends when the step reaches or passes the target, from either
    /// side, so a truck that stopped past the place is brought back to it.
    /// </summary>
    public virtual void UpdateParking()
    {
        if (Vehicle is not { } truck)
        {
            State = BuildingSiteState.Dumping;
            return;
        }
        var position = truck.Transform.position;
        var x = position.x;
        var x0 = InitialParkingPosition.x;
        var y0 = InitialParkingPosition.y;
        var xt = TargetParkingPosition.x;
        var yt = TargetParkingPosition.y;
        var s0 = InitialParkingVelocity;
        var t = Mathf.InverseLerp(x0, xt, x);
        var factor = Mathf.Lerp(1f, 0.1f, t);
        var speed = Math.Max(SlowArrivalSpeed, s0);
        var dt = Time.deltaTime;
        if (t < 0.5f && s0 < SlowArrivalSpeed)
        {
            truck.Motor?.Gas(1f);
            foreach (var wheel in truck.Wheels)
            {
                var radius = wheel.Collider is { } c && c.radius > 0f ? c.radius : 1f;
                var e = wheel.Transform.localEulerAngles;
                e.z = MathUtil.WrappedAngle(e.z - factor * speed * 57.29578f * dt / radius);
                wheel.Transform.localEulerAngles = e;
            }
        }
        else
        {
            truck.Motor?.Brake(t);
            ParkingBrakePlayer ??= Audio?.Play("ParkingBrake");
        }
        var direction = Sign(xt - x0);
        var newX = x + direction * factor * speed * dt;
        if (Sign(xt - x) != direction || Sign(xt - x) != Sign(xt - newX))
        {
            truck.Transform.position = new Vector3(xt, yt, position.z);
            if (truck.Motor is { } motor) motor.enabled = false;
            if (m_State == BuildingSiteState.Parking) State = BuildingSiteState.Dumping;
        }
        else
        {
            truck.Transform.position = new Vector3(newX, Mathf.Lerp(y0, yt, t), position.z);
        }
        var angles = truck.Transform.eulerAngles;
        angles.z = Mathf.LerpAngle(angles.z, 0f, t);
        truck.Transform.eulerAngles = angles;
    }

    private static float Sign(float v) => v < 0f ? -1f : 1f;

    /// <summary>Replaces a building of another blueprint and starts loading the story's one when none stands.</summary>
    public virtual void SpawnBuildingIfNecessary()
    {
        if (StoryManager.Instance is not { } story) return;
        if (Building is { } existing)
        {
            if (existing.BlueprintType == story.Blueprint) return;
            Destroy(existing.sceneObject);
            Building = null;
        }
        if (story.Blueprint != BlueprintType.Unknown && sceneObject.activeInHierarchy) StartCoroutine(SpawnBuildingAsync(story.Blueprint));
    }

    private IEnumerator SpawnBuildingAsync(BlueprintType blueprint)
    {
        if (SpawningBuilding != BlueprintType.Unknown) yield break;
        SpawningBuilding = blueprint;
        var reference = m_BuildingList != null ? m_BuildingList.GetResource(blueprint) : null;
        if (reference == null && m_BuildingList != null && m_BuildingList.Mappings.Count > 0)
        {
            reference = m_BuildingList.Mappings[0].Resource;
            Debug.LogWarning(string.Format("No asset for {0}, using first in list ({1})", blueprint, reference?.ResourcePath ?? "none"));
        }
        if (reference == null)
        {
            Debug.LogError(string.Format("[BuildingSite] No building for {0}: the building list is empty", blueprint));
            SpawningBuilding = BlueprintType.Unknown;
            yield break;
        }
        // The building waits until the machine's part of the scene is set up or the truck is on the road.
        while (Scene is { } scene && scene.State != DrivingState.Driving && !scene.HasActiveMachineWithOperator) yield return null;
        if (SpawningBuilding != blueprint) yield break;
        var request = ResourceReferenceLoader.LoadAsync<SceneObject>(reference);
        while (request.keepWaiting) yield return null;
        if (SpawningBuilding != blueprint) yield break;
        if (request.asset is not SceneObject template)
        {
            Debug.LogError(string.Format("Failed to load {0}", reference.ResourcePath ?? reference.Guid));
            SpawningBuilding = BlueprintType.Unknown;
            yield break;
        }
        var parent = m_BuildingPosition != null ? m_BuildingPosition : Transform;
        var copy = Instantiate(template, parent.position, parent.rotation);
        copy.transform.SetParent(parent, true);
        copy.SetActive(true);
        var building = copy.GetComponent<Building>();
        if (building == null)
        {
            Debug.LogError(string.Format("Failed to load {0}: the template is not a building", reference.ResourcePath ?? reference.Guid));
            Destroy(copy);
            SpawningBuilding = BlueprintType.Unknown;
            yield break;
        }
        Building = building;
        building.Transform.localPosition = building.PositionOffset;
        m_BuildingDepthGroup?.InsertElement(building, 0);
        AdjustHopperAndDumpingLocation();
        if (m_PendingDirt > 0f)
        {
            var dirt = m_PendingDirt;
            m_PendingDirt = 0f;
            building.AddDirt(dirt);
        }
        yield return LoadRevealCharacter(blueprint);
        SpawningBuilding = BlueprintType.Unknown;
    }

    private IEnumerator LoadRevealCharacter(BlueprintType blueprint)
    {
        var reference = GetRevealCharacterResource(blueprint);
        if (reference == null)
        {
            m_RevealCharacterTemplate = null;
            yield break;
        }
        var request = ResourceReferenceLoader.LoadAsync<SceneObject>(reference);
        while (request.keepWaiting) yield return null;
        if (SpawningBuilding == blueprint) m_RevealCharacterTemplate = request.asset as SceneObject;
    }

    /// <summary>One of the reveal characters listed for the blueprint, picked at random; none when none is.</summary>
    public virtual ResourceReference? GetRevealCharacterResource(BlueprintType blueprint)
    {
        var matches = RevealCharacters.Where(m => m != null && m.Blueprint == blueprint && m.ResourceRef != null).ToList();
        if (matches.Count == 0) return null;
        return matches[Engine.Random.Range(0, matches.Count)].ResourceRef;
    }

    /// <summary>Lines the hopper up with the building's connection point and moves the parking place and the arrival trigger with it.</summary>
    public virtual void AdjustHopperAndDumpingLocation()
    {
        if (Hopper is not { } hopper || Building is not { HopperConnectionPosition: { } connection }) return;
        var shift = hopper.AdjustToBuilding(connection);
        if (m_ParkingPosition != null) m_ParkingPosition.position += shift;
        if (m_ArrivalSensorPosition != null) m_ArrivalSensorPosition.position += shift;
    }

    private IEnumerator LoadContinueButtonAsync()
    {
        var request = ResourceReferenceLoader.LoadAsync<SceneObject>(QuorvikResources.GetResourceReference(BuildingSiteContinueButton.TemplatePath));
        while (request.keepWaiting) yield return null;
        if (request.asset is SceneObject template)
        {
            var copy = Instantiate(template);
            copy.name = BuildingSiteContinueButton.ObjectName;
            var button = copy.GetComponentInChildren<BuildingSiteContinueButton>(true);
            if (button != null)
            {
                copy.transform.SetParent(Transform, true);
                button.Action = OnContinueButtonPressed;
                m_ContinueButton = button;
            }
        }
        m_LoadingContinueButton = false;
    }

    private void Navigate()
    {
        if (Scene is not { } scene) return;
        var leaving = m_State == BuildingSiteState.Exiting;
        m_Navigating = TryNavigate(leaving ? scene.IntroSceneName : scene.MachineMenuSceneName, leaving ? 0.5f : 1f);
    }

    /// <summary>
    /// Asks the navigator to fade (1 s out, then in over the given time) to the title's scene of that name; false when
    /// there is no navigator or it cannot go there now (it is busy with another scene), so the site asks again.
    /// </summary>
    protected virtual bool TryNavigate(string sceneName, float fadeInDuration)
    {
        var reference = QuorvikResources.GetSceneReference(sceneName);
        if (SceneNavigator.Instance is not { } navigator || !navigator.CanNavigateToScene(reference)) return false;
        if (m_State == BuildingSiteState.Exiting) AmbientAudio.StopPlayback();
        var fadeOut = FadeTransition.Create();
        var fadeIn = FadeTransition.Create();
        if (fadeOut != null)
        {
            fadeOut.Direction = SceneTransition.Directions.Out;
            fadeOut.Duration = 1f;
        }
        if (fadeIn != null)
        {
            fadeIn.Direction = SceneTransition.Directions.In;
            fadeIn.Duration = fadeInDuration;
        }
        navigator.NavigateToScene(reference, fadeOut, fadeIn, null, true, true);
        return true;
    }

    public virtual bool OnTouchBegan(PimoTouch.Touch touch)
    {
        switch (m_State)
        {
            case BuildingSiteState.Photo when StateTime > PhotoTouchDelay && PhotoController?.LastPhoto != null:
                State = BuildingSiteState.Exiting;
                return true;
            case BuildingSiteState.Reveal when StateTime > RevealTouchDelay:
                State = BuildingSiteState.Photo;
                return true;
            case BuildingSiteState.Dumping when HopperSensor is { HasAddedDirt: true } && Building is { IsUpdating: false, HasParticles: false }:
                State = BuildingSiteState.ChooseNextMachine;
                return true;
        }
        return false;
    }

    public virtual void OnTouchMoved(PimoTouch.Touch touch) { }

    public virtual void OnTouchEnded(PimoTouch.Touch touch) { }

    public virtual void OnTouchCancelled(PimoTouch.Touch touch) { }

    protected override void Reset()
    {
        m_HopperMovementSpeed = 6f;
        m_CameraSize = 4f;
    }
}
