/*
 * Runs the bird as a state machine: Update decides when to move on, and the State setter stamps
 * the time and lets OnStateDidChange start the animation and set up the motion. The usual round is
 * Standing, Takeoff, Flying, Reset, Sleep and back to Standing. Distances are measured along x
 * only, to the truck for taking off and to the main camera for sleeping and waking. The lift-off
 * itself comes from the animation: Start subscribes to the animators' frame jumps, and
 * OnMeshAnimatorJump sets the Velocity and Acceleration that UpdatePosition then applies.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoMesh;
using Quorvik.Driving;

namespace Quorvik.Misc;

/// <summary>
/// A little bird standing where it was placed: it takes off when the driving truck is about to reach it, flies away,
/// and is put back, hidden, once the camera has left it; when the camera comes near again it stands there again.
/// </summary>
public class BabyBird : ScriptComponent
{
    public enum BabyBirdState
    {
        Unknown = 0,
        Standing = 1,
        Takeoff = 2,
        Flying = 3,
        Reset = 4,
        Sleep = 5,
        Die = 6,
    }

    public const string ANIM_NONE = "None", ANIM_STANDINGLOOP = "Idle", ANIM_TAKEOFF = "Takeoff", ANIM_FLYINGLOOP = "FlyingLoop";
    /// <summary>
    /// The least time in Flying before the bird may be put back, even if it is out of sight sooner.
    /// </summary>
    public const float FlyingSeconds = 5f;

    [SerializeField] private int m_LiftOffFrame = 4;
    [SerializeField] private Vector2 m_LiftOffVelocityBase = new(1f, 3f);
    [SerializeField] private Vector2 m_LiftOffVelocityOffset = new(0.5f, 0f);
    [SerializeField] private Vector2 m_LiftOffAccelerationBase = new(1f, 6f);
    [SerializeField] private Vector2 m_LiftOffAccelerationOffset = new(0.75f, 1f);
    [SerializeField] private float m_ReactionDistance = 1f;
    [SerializeField] private float m_ResetDistance = 15f;
    [SerializeField] private float m_LeadTime = 2f;

    private BabyBirdState m_State;
    private MeshAnimatorMultiplexer? m_Mux;
    private Transform? m_Transform;
    private DrivingController? _scene;

    public virtual float LeadTime { get => m_LeadTime; set => m_LeadTime = value; }
    public virtual Vector2 LiftOffAccelerationBase => m_LiftOffAccelerationBase;
    public virtual Vector2 LiftOffAccelerationOffset => m_LiftOffAccelerationOffset;
    public virtual int LiftOffFrame => m_LiftOffFrame;
    public virtual Vector2 LiftOffVelocityBase => m_LiftOffVelocityBase;
    public virtual Vector2 LiftOffVelocityOffset => m_LiftOffVelocityOffset;
    /// <summary>
    /// Looks among inactive children too, and searches again on each call until one is found.
    /// </summary>
    public virtual MeshAnimatorMultiplexer? Mux => m_Mux != null ? m_Mux : m_Mux = GetComponentInChildren<MeshAnimatorMultiplexer>(true);
    public virtual float ReactionDistance { get => m_ReactionDistance; set => m_ReactionDistance = value; }
    public virtual float ResetDistance { get => m_ResetDistance; set => m_ResetDistance = value; }
    public virtual float StateStartTime { get; set; }
    public virtual float StateTime => Time.time - StateStartTime;
    public virtual Transform Transform => m_Transform ??= transform;
    public virtual Vector2 Acceleration { get; set; }
    public virtual Vector2 Velocity { get; set; }
    /// <summary>
    /// The sign of the flight along x, -1 or 1, worked out from the bird's turn each time it starts
    /// Standing.
    /// </summary>
    public virtual float DirectionX { get; set; } = -1f;
    public virtual Vector3 StartingPosition { get; set; }
    public virtual float Width => 0.75f;

    public virtual BabyBirdState State
    {
        get => m_State;
        set
        {
            // Setting the current state again does nothing, so its animation and StateTime aren't
            // restarted.
            if (value == m_State) return;
            var old = m_State;
            OnStateWillChange(old, value);
            m_State = value;
            // Stamped before OnStateDidChange, so StateTime already counts from the new state
            // there.
            StateStartTime = Time.time;
            OnStateDidChange(old, value);
        }
    }

    /// <summary>
    /// Repeats the field initialisers above, so a changed default has to be changed in both places.
    /// It restores settings only and has nothing to do with the Reset state.
    /// </summary>
    protected override void Reset()
    {
        m_LiftOffFrame = 4;
        m_LiftOffVelocityBase = new Vector2(1f, 3f);
        m_LiftOffVelocityOffset = new Vector2(0.5f, 0f);
        m_LiftOffAccelerationBase = new Vector2(1f, 6f);
        m_LiftOffAccelerationOffset = new Vector2(0.75f, 1f);
        m_ReactionDistance = 1f;
        m_ResetDistance = 15f;
        m_LeadTime = 2f;
    }

    protected override void Start()
    {
        // Taken before the bird can move, as Reset puts it back here.
        StartingPosition = Transform.position;
        if (Mux is { } mux)
        {
            foreach (var animator in mux.Animators)
            {
                // The observer reports frame jumps; without it the bird would never get its
                // lift-off velocity.
                var observer = animator.GetComponent<MeshAnimatorObserver>() ?? animator.sceneObject.AddComponent<MeshAnimatorObserver>();
                observer.JumpDelegate += OnMeshAnimatorJump;
            }
        }
        if (State == BabyBirdState.Unknown) State = BabyBirdState.Standing;
    }

    protected override void Update()
    {
        switch (State)
        {
            case BabyBirdState.Standing:
                // Taking off is tested before sleeping, so a truck about to arrive wins even when
                // the camera is far away. Outside the Driving state the bird stays put.
                if (EstimatedVehicleDistance < ReactionDistance && IsSceneReady) State = BabyBirdState.Takeoff;
                else if (IsCameraFarAway) State = BabyBirdState.Sleep;
                break;
            case BabyBirdState.Takeoff:
                // Velocity is zero until the lift-off frame, so the bird stays on the spot for the
                // first frames.
                UpdatePosition();
                if (Mux?.Animator is { IsComplete: true }) State = BabyBirdState.Flying;
                break;
            case BabyBirdState.Flying:
                UpdatePosition();
                // A missing animator counts as not visible, so the time alone then ends the
                // flight.
                if (Mux?.Animator is not { IsVisible: true } && StateTime > FlyingSeconds) State = BabyBirdState.Reset;
                break;
            case BabyBirdState.Reset:
                // The bird is already back at its start but hidden; waiting for the camera to
                // leave keeps it from reappearing in full view.
                if (IsCameraFarAway) State = BabyBirdState.Sleep;
                break;
            case BabyBirdState.Sleep:
                if (!IsCameraFarAway) State = BabyBirdState.Standing;
                break;
        }
    }

    protected virtual void OnStateWillChange(BabyBirdState oldState, BabyBirdState newState) { }

    protected virtual void OnStateDidChange(BabyBirdState oldState, BabyBirdState newState)
    {
        switch (newState)
        {
            case BabyBirdState.Standing:
                var y = Transform.eulerAngles.y % 360f;
                // The remainder keeps the sign of its input, so -90 becomes 270. Below 90 the bird
                // flies towards negative x, otherwise towards positive x: a turn of 0 gives -1,
                // one of 180 gives 1.
                if (y < 0f) y += 360f;
                DirectionX = y < 90f ? -1f : 1f;
                Velocity = Vector2.zero;
                Acceleration = Vector2.zero;
                Play(ANIM_STANDINGLOOP, true);
                break;
            case BabyBirdState.Takeoff:
                Velocity = Vector2.zero;
                Acceleration = Vector2.zero;
                Play(ANIM_TAKEOFF, true);
                break;
            // Velocity and acceleration are left alone here, so the flight carries on from the
            // lift-off without a break.
            case BabyBirdState.Flying:
                Play(ANIM_FLYINGLOOP, false);
                break;
            case BabyBirdState.Reset:
                Solo(ANIM_NONE);
                Transform.position = StartingPosition;
                break;
            case BabyBirdState.Sleep:
                Solo(ANIM_NONE);
                break;
            case BabyBirdState.Die:
                Destroy(sceneObject);
                break;
        }
    }

    private void Play(string key, bool fromStart)
    {
        // A key without an animator changes nothing: whatever was playing goes on.
        if (Mux is not { } mux || mux.GetAnimator(key) is not { } animator) return;
        if (fromStart) mux.Play(animator, 0);
        else mux.Play(animator);
    }

    private void Solo(string key)
    {
        if (Mux is { } mux) mux.Solo(mux.GetAnimator(key));
    }

    public virtual void UpdatePosition()
    {
        var dt = Time.deltaTime;
        // Velocity is updated first and the move uses the new value: rising at 3 with an
        // acceleration of 6, a step of 0.5 makes the speed 6 and lifts the bird by 3.
        Velocity += Acceleration * dt;
        var p = Transform.position;
        Transform.position = new Vector3(p.x + Velocity.x * dt, p.y + Velocity.y * dt, p.z);
    }

    /// <summary>The lift-off: at the take-off's lift-off frame the bird gets its flight's velocity and acceleration.</summary>
    public virtual void OnMeshAnimatorJump(MeshAnimator animator)
    {
        // Jumps in other states or on other frames are ignored. LiftOffFrame must be one the
        // take-off animation reaches, or the bird goes on to Flying without moving.
        if (State != BabyBirdState.Takeoff || animator.CurrentIndex != LiftOffFrame) return;
        float r1 = Engine.Random.value, r2 = Engine.Random.value, r3 = Engine.Random.value, r4 = Engine.Random.value;
        // Each offset is scaled by its own random value from 0 to 1, so birds differ: by default
        // the sideways speed lies between 1 and 1.5 and the upward speed is 3. Only x takes the
        // direction's sign.
        Velocity = new Vector2((LiftOffVelocityBase.x + r1 * LiftOffVelocityOffset.x) * DirectionX, LiftOffVelocityBase.y + r2 * LiftOffVelocityOffset.y);
        Acceleration = new Vector2((LiftOffAccelerationBase.x + r3 * LiftOffAccelerationOffset.x) * DirectionX,
            LiftOffAccelerationBase.y + r4 * LiftOffAccelerationOffset.y);
    }

    /// <summary>
    /// Without a truck the result lies just past the reset distance, so the bird counts as outside
    /// it.
    /// </summary>
    public virtual float CurrentVehicleDistance =>
        VehicleController.Of(Scene) is { } truck ? Math.Abs(truck.Transform.position.x - Transform.position.x) : ResetDistance + 1f;

    /// <summary>The truck's distance now or after the lead time, whichever is less; 0 when it passes the bird meanwhile.</summary>
    public virtual float EstimatedVehicleDistance
    {
        get
        {
            // With no truck the distance is 16 by default, well above the reaction distance of 1,
            // so nothing startles the bird.
            if (VehicleController.Of(Scene) is not { } truck) return ResetDistance + 1f;
            var vx = truck.Rigidbody is { } body ? body.velocity.x : 0f;
            return EstimateDistance(truck.Transform.position.x, vx, Transform.position.x, LeadTime);
        }
    }

    public static float EstimateDistance(float truckX, float truckVelocityX, float birdX, float leadTime)
    {
        var a = truckX - birdX;
        var b = truckX + truckVelocityX * leadTime - birdX;
        // Offsets of opposite sign mean the truck passes the bird within the lead time. From 0 at
        // speed 5 with a lead of 2, a bird at 8 gives -8 and 2, hence 0; one at 12 gives -12 and
        // -2, hence 2.
        return a * b > 0f ? Math.Min(Math.Abs(a), Math.Abs(b)) : 0f;
    }

    /// <summary>The bird is beyond the main camera's view by more than its width.</summary>
    public virtual bool IsCameraFarAway
    {
        get
        {
            // Without a camera the bird counts as unseen, so a standing one goes to sleep.
            if (Engine.Rendering.Camera.main is not { } camera || camera == null) return true;
            var aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
            // The orthographic size is half the view's height, so times the aspect it is half the
            // width: size 5 at 1.5 gives 7.5, and with the bird's 0.75 the limit is 8.25. The
            // extra width lets the bird wake just outside the view's edge.
            return Math.Abs(camera.transform.position.x - Transform.position.x) > camera.orthographicSize * aspect + Width;
        }
    }

    /// <summary>
    /// Leaves a gap below the outside test: with a reset distance of 15, neither holds from 14.5 to
    /// 15, so a truck near the limit doesn't flip between the two.
    /// </summary>
    public virtual bool IsInsideResetDistance => CurrentVehicleDistance < ResetDistance - 0.5f;

    public virtual bool IsOutsideResetDistance => CurrentVehicleDistance > ResetDistance;

    /// <summary>The driving scene's controller, kept while it stays enabled; none on a road without it.</summary>
    public DrivingController? Scene => SceneRoots.Find(ref _scene);

    /// <summary>
    /// False as well when there is no driving scene, which keeps the bird from taking off there.
    /// </summary>
    public virtual bool IsSceneReady => Scene is { State: DrivingState.Driving };
}
