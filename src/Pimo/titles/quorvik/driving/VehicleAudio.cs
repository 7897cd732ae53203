/*
 * Turns the truck's motion into sound, frame by frame. The first Update after enabling that finds
 * a truck with a rigidbody and a motor subscribes to tap, motor and wheel events, starts the two
 * engine loops and sets volumes and pitches at once; later frames ease them. Update reads speed,
 * input and the power share near the road's ends, then passes them to a step for each continuous
 * sound. Event handlers start one-shot sounds, and the horn and rev steps go on shaping theirs.
 * Sources are looked up through one shared list that each lookup refills. OnDisable drops the
 * subscriptions and stops the sources.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Audio;
using Engine.Physics2D;

namespace Quorvik.Driving;

/// <summary>
/// The truck's own sounds, driven every frame from its motion on audio sources of its own: the idle and running
/// engine loops, revs from the gas or from dragging the truck, the engine start, the brake's squeal, the reversing
/// beeps, the horn and the thump of a landing. Each sound is a child of this object named after it, with a
/// <see cref="VehicleAudioClipSet"/>; a missing child silences that sound.
/// </summary>
public class VehicleAudio : ScriptComponent
{
    public const string EngineIdle = "EngineIdle", EngineRunning = "EngineRunning", EngineRev = "EngineRev", EngineStart = "EngineStart";
    public const string Brake = "Brake", Reversing = "Reversing", Horn = "Horn", Land = "Land";

    public static readonly string[] SoundNames = [EngineIdle, EngineRunning, EngineRev, EngineStart, Brake, Reversing, Horn, Land];

    /// <summary>A sound overlaps itself at most this often.</summary>
    public const int MaxOverlap = 3;

    [SerializeField] private float m_Gain = 1f;

    private VehicleController? m_Vehicle;
    /// <summary>
    /// What started the latest rev on each source. An entry stays after the sound has stopped and
    /// is overwritten when that source plays its next rev.
    /// </summary>
    private Dictionary<AudioSource, VehicleAudioRevType>? m_RevTypeLookup;
    /// <summary>
    /// Children by sound name. A missing child is stored as null but searched for again on the next
    /// request, so one added later is picked up.
    /// </summary>
    private readonly Dictionary<string, Transform?> _children = [];
    /// <summary>
    /// Holds the sources of whichever sound was asked for last. A caller must be done with the list
    /// before anything asks for another sound.
    /// </summary>
    private readonly List<AudioSource> _sources = [];
    private VehicleBody? _body;
    private VehicleMotor? _motor;
    /// <summary>
    /// A copy of the wheels subscribed to, so that Unsubscribe reaches the same ones.
    /// </summary>
    private readonly List<VehicleWheel> _wheels = [];

    public float Gain { get => m_Gain; set => m_Gain = value; }

    /// <summary>
    /// False from enabling until the first complete Update.
    /// </summary>
    public bool IsInitialized { get; private set; }

    public VehicleController? Vehicle => m_Vehicle != null ? m_Vehicle : m_Vehicle = GetComponentInParent<VehicleController>();

    public Dictionary<AudioSource, VehicleAudioRevType> RevTypeLookup => m_RevTypeLookup ??= [];

    protected override void Reset() => m_Gain = 1f;

    private Transform? Child(string name)
    {
        if (_children.TryGetValue(name, out var t) && t != null) return t;
        t = transform.Find(name);
        _children[name] = t;
        return t;
    }

    public VehicleAudioClipSet? ClipSet(string name) => Child(name) is { } t ? t.GetComponent<VehicleAudioClipSet>() : null;

    /// <summary>
    /// The component's gain times the clip set's, say 0.5 * 0.8 = 0.4; without a clip set the
    /// component's gain stands alone.
    /// </summary>
    public float CalculateGain(string name) => ClipSet(name) is { } set ? m_Gain * set.Gain : m_Gain;

    /// <summary>
    /// For sounds that don't loop, a smaller play position means a later start: sources at sample
    /// 4000, at 900 and stopped sort as 900, 4000, stopped.
    /// </summary>
    private static readonly Comparison<AudioSource> PlayingFirst = static (a, b) =>
    {
        if (a.isPlaying != b.isPlaying) return a.isPlaying ? -1 : 1;
        return a.timeSamples.CompareTo(b.timeSamples);
    };

    /// <summary>The sound's sources: playing before stopped, and among those the most recently started first.</summary>
    public List<AudioSource> Sources(string name)
    {
        _sources.Clear();
        if (Child(name) is not { } t) return _sources;
        // Filled in place and sorted with a comparison made once: this runs several times a frame.
        t.GetComponents(_sources);
        if (_sources.Count > 1) _sources.Sort(PlayingFirst);
        return _sources;
    }

    /// <summary>
    /// With create, a child that has no source yet gets one; a missing child still gives null.
    /// </summary>
    private AudioSource? FirstSource(string name, bool create)
    {
        var sources = Sources(name);
        if (sources.Count > 0) return sources[0];
        return create && Child(name) is { } t ? NewSource(t) : null;
    }

    private static AudioSource NewSource(Transform t)
    {
        var source = t.sceneObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.Stop();
        return source;
    }

    /// <summary>The first stopped source; when all play, the oldest of three or more is reused, else one is added.</summary>
    public AudioSource? NextFreeSource(string name)
    {
        if (Child(name) is not { } t) return null;
        var sources = Sources(name);
        foreach (var s in sources)
            if (!s.isPlaying) return s;
        if (sources.Count >= MaxOverlap)
        {
            // The sort leaves the furthest played source at the end, so the sound that is cut off
            // is the one that has been heard longest.
            var oldest = sources[^1];
            oldest.Stop();
            return oldest;
        }
        return NewSource(t);
    }

    public AudioSource? PlayOnce(string name)
    {
        if (NextFreeSource(name) is not { } source) return null;
        source.clip = ClipSet(name)?.RandomClip();
        source.loop = false;
        source.time = 0f;
        source.volume = CalculateGain(name);
        source.Play();
        return source;
    }

    /// <summary>
    /// Leaves a loop that already plays alone. No volume is set here: UpdateIdle and UpdateRunning
    /// set it later in the same Update.
    /// </summary>
    public void PlayLoop(string name)
    {
        if (FirstSource(name, true) is not { } source || source.isPlaying) return;
        source.clip = ClipSet(name)?.RandomClip();
        source.loop = true;
        source.Play();
    }

    /// <summary>
    /// The type is noted after the start, because the source is known only then; UpdateRev reads it
    /// to choose the pitch.
    /// </summary>
    public void PlayRev(VehicleAudioRevType type)
    {
        if (PlayOnce(EngineRev) is { } source) RevTypeLookup[source] = type;
    }

    public void HonkHorn()
    {
        // A horn that started within the last 0.2 s swallows the honk, squish included. When none
        // plays the time is infinity, so the honk goes through.
        if (GetTimeSinceLastPlayed(Horn) <= 0.2f) return;
        PlayOnce(Horn);
        Vehicle?.Squish.Trigger();
    }

    /// <summary>
    /// Sounds the horn without the time limit and without the squish.
    /// </summary>
    public void PlayHonkHornSound() => PlayOnce(Horn);

    /// <summary>How far the most recently started source of the sound has played; infinity when none plays.</summary>
    public float GetTimeSinceLastPlayed(string name)
    {
        var sources = Sources(name);
        // The sort puts the latest start first, so one look is enough. A clip that has ended gives
        // infinity, which lets callers with a minimum gap play again.
        return sources.Count > 0 && sources[0].isPlaying ? sources[0].time : float.PositiveInfinity;
    }

    protected override void OnEnable() => IsInitialized = false;

    protected override void OnDisable()
    {
        Unsubscribe();
        // Also reaches sources on inactive children.
        foreach (var source in GetComponentsInChildren<AudioSource>(true)) source.Stop();
        IsInitialized = false;
    }

    protected override void Update()
    {
        var truck = Vehicle;
        // Until the truck, its rigidbody and its motor are all there, nothing is set up and the
        // next frame tries again.
        if (truck == null || truck.Rigidbody is not { } body || truck.Motor is not { } motor) return;
        // Read before the set-up below flips the flag, so the whole first frame runs without
        // easing and the loops start at their proper volume.
        var easing = IsInitialized;
        if (!IsInitialized)
        {
            Subscribe(truck, motor);
            PlayLoop(EngineIdle);
            PlayLoop(EngineRunning);
            IsInitialized = true;
        }
        // Speed counts up to 1 unit per second: 0.4 stays 0.4, while 7 becomes 1.
        var s = Mathf.Clamp01(body.velocity.magnitude);
        var dragging = truck.RigidbodyDrag is { IsDragging: true } drag ? drag : null;
        var u = dragging != null ? VehicleMotor.GetInput(dragging.Touch) : motor.Input;
        var k = truck.GetDrivableAreaMultiplier(u);
        // While the truck is dragged the motor need not be in gas: a wheel on the road is enough
        // for the engine to sound at work.
        var engaged = motor.State == VehicleMotorState.Gas || (dragging != null && truck.AnyWheelIsCollidingWithRoad);
        UpdateBrake(truck, motor, easing);
        // Runs before UpdateRev and UpdateRunning, so a rev started here gets its pitch and holds
        // the running loop down in the same frame.
        if (dragging != null) UpdateRevByDrag(dragging, body);
        UpdateHorn(easing);
        UpdateRev(u, s, k, engaged, easing);
        UpdateIdle(motor.State, s, k, easing);
        UpdateRunning(u, s, k, engaged, easing);
        UpdateReversing(motor, easing);
    }

    /// <summary>Moves toward a target at one rate going up and another coming down; at once without easing.</summary>
    public static float Ease(float current, float target, float up, float down, bool easing) =>
        Mathf.Lerp(current, target, !easing ? 1f : current <= target ? up : down);

    private void UpdateBrake(VehicleController truck, VehicleMotor motor, bool easing)
    {
        var a = 0f;
        foreach (var wheel in truck.Wheels)
        {
            // The squeal follows the wheel that slips hardest: slip ratios of -0.2 and 0.5 give
            // 0.5. A wheel that has been off the road or need not slow down adds nothing.
            if (wheel.MotorTorqueMaxDecel > 0f && wheel.ShouldDecelerate && wheel.SlipRatioDecel != 0f && wheel.RecentlyCollidedWithRoad)
                a = Math.Max(a, Math.Abs(wheel.SlipRatioDecel));
        }
        var target = motor.State == VehicleMotorState.Brake ? CalculateGain(Brake) * a : 0f;
        FadeEffect(Brake, target, false, easing);
    }

    private void FadeEffect(string name, float target, bool loop, bool easing)
    {
        // A source is made only when there is something to hear; fading to silence never creates
        // one.
        var source = FirstSource(name, target > 0f);
        if (source == null) return;
        if (target > 0f && !source.isPlaying)
        {
            source.clip = ClipSet(name)?.RandomClip();
            source.loop = loop;
            source.time = 0f;
            source.Play();
        }
        // Fading out takes a fifth of the remaining volume each frame. From 0.5 it falls below
        // 0.001 after 28 frames, and the source is then stopped so that the next start picks a new
        // clip.
        source.volume = Ease(source.volume, target, 0.1f, 0.2f, easing);
        if (source.volume < 0.001f) source.Stop();
    }

    private void UpdateRevByDrag(Physics.RigidbodyDrag2D drag, Rigidbody2D body)
    {
        if (drag.Touch is not { } touch || MainCameraOr(drag) is not { } view) return;
        // ScreenToWorldPoint takes the distance from the camera as z, so both finger positions are
        // projected onto the plane of this object and d is in world units.
        var depth = transform.position.z - view.transform.position.z;
        var now = view.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, depth));
        var before = view.ScreenToWorldPoint(new Vector3(touch.PreviousPosition.x, touch.PreviousPosition.y, depth));
        var d = now - before;
        // A drag revs when the last rev is more than 0.5 s old, the finger moved over 0.3 units
        // since its previous position, and it moved the way the truck is going.
        if (GetTimeSinceLastPlayed(EngineRev) > 0.5f && d.magnitude > 0.3f && Math.Sign(d.x) == Math.Sign(body.velocity.x))
            PlayRev(VehicleAudioRevType.Drag);
    }

    private static Engine.Rendering.Camera? MainCameraOr(Physics.RigidbodyDrag2D drag) => Engine.Rendering.Camera.main is { } main && main != null ? main : drag.Camera;

    private void UpdateHorn(bool easing)
    {
        var sources = Sources(Horn);
        if (sources.Count == 0) return;
        var first = sources[0];
        // The target is never below the current volume, so this can raise the newest horn to its
        // gain but not turn it down. Older horns fade out below.
        first.volume = Ease(first.volume, Math.Max(first.volume, CalculateGain(Horn)), 0.1f, 0.05f, easing);
        for (var i = 1; i < sources.Count; i++) FadeOut(sources[i]);
    }

    private static void FadeOut(AudioSource source)
    {
        if (!source.isPlaying) return;
        // Loses a tenth each frame: from full volume it takes 66 frames to fall below 0.001 and
        // stop.
        source.volume = Mathf.Lerp(source.volume, 0f, 0.1f);
        if (source.volume < 0.001f)
        {
            source.volume = 0f;
            source.Stop();
        }
    }

    private void UpdateRev(float u, float s, float k, bool engaged, bool easing)
    {
        var sources = Sources(EngineRev);
        if (sources.Count == 0) return;
        var byDrag = false;
        foreach (var source in sources)
        {
            // Carries over: once a source with a drag rev is met, the sources after it in the list
            // take the working pitch too, even with the engine not engaged.
            byDrag |= RevTypeLookup.TryGetValue(source, out var type) && type == VehicleAudioRevType.Drag;
            // Half input at full speed gives 0.8 + 0.2 * (0.5 + 1) = 1.1; the pitch is capped at
            // 1.2 and rests at 0.8.
            var target = engaged || byDrag ? Math.Min(0.8f + 0.2f * (Math.Abs(u) + s), 1.2f) : 0.8f;
            source.pitch = Ease(source.pitch, target, 0.1f, 0.05f, easing);
        }
        var first = sources[0];
        // As with the horn, input can lift the newest rev's volume but releasing the gas does not
        // lower it; the clip plays out.
        first.volume = Ease(first.volume, Math.Max(first.volume, Math.Abs(u) * k * CalculateGain(EngineRev)), 0.1f, 0.05f, easing);
        for (var i = 1; i < sources.Count; i++) FadeOut(sources[i]);
    }

    private void UpdateIdle(VehicleMotorState state, float s, float k, bool easing)
    {
        if (FirstSource(EngineIdle, false) is not { } source) return;
        // Under gas the idle loop takes the share the running loop gives up. Near a road end with
        // k = 0.25 it is back at 0.75, and away from the ends, with k = 1, it is silent.
        var m = state switch
        {
            VehicleMotorState.Neutral or VehicleMotorState.Brake => 1f,
            VehicleMotorState.Gas => 1f - k,
            _ => 0f,
        };
        // Full at a standstill and down to 0.8 of that from speed 1 on.
        source.volume = Mathf.Lerp(source.volume, (0.8f + 0.2f * (1f - s)) * m * CalculateGain(EngineIdle), easing ? 0.2f : 1f);
    }

    private void UpdateRunning(float u, float s, float k, bool engaged, bool easing)
    {
        if (FirstSource(EngineRunning, false) is not { } source) return;
        source.pitch = Ease(source.pitch, engaged ? 0.8f + 0.2f * (Math.Abs(u) + s) : 0.4f, 0.1f, 0.05f, easing);
        var f = EffectMultiplier();
        // Each factor can silence the loop by itself. With full input, k = 0.5, a rev a quarter
        // through (f = 0.5) and gain 1, the target is 0.25.
        source.volume = Ease(source.volume, (engaged ? 1f : 0f) * Math.Abs(u) * k * f * CalculateGain(EngineRunning), 0.1f, 0.05f, easing);
    }

    private void UpdateReversing(VehicleMotor motor, bool easing)
    {
        var target = motor.State == VehicleMotorState.Gas && motor.Input < 0f ? CalculateGain(Reversing) : 0f;
        FadeEffect(Reversing, target, true, easing);
    }

    /// <summary>Holds the running engine down while a rev is in its first half and the start sound before 30 %.</summary>
    public float EffectMultiplier() => Math.Min(Progress(EngineRev, 0f, 0.5f), Progress(EngineStart, 0.3f, 0.7f));

    /// <summary>
    /// Maps the played share of the newest playing clip from lo..hi to 0..1. The start sound gives
    /// 0 up to 30 %, 0.5 at half and 1 from 70 %. With no child, or nothing playing, the answer is
    /// 1 and nothing is held down.
    /// </summary>
    private float Progress(string name, float lo, float hi)
    {
        if (Child(name) == null) return 1f;
        foreach (var source in Sources(name))
        {
            if (!source.isPlaying || source.clip is not { samples: > 0 } clip) continue;
            var p = Mathf.Clamp01((float)source.timeSamples / clip.samples);
            return Mathf.Clamp((p - lo) / (hi - lo), 0f, 1f);
        }
        return 1f;
    }

    private void Subscribe(VehicleController truck, VehicleMotor motor)
    {
        // Clears earlier subscriptions first, so a handler is never attached twice and one honk or
        // landing is not played double.
        Unsubscribe();
        _body = truck.Body;
        if (_body != null) _body.OnVehicleBodyTapped += OnBodyTapped;
        _motor = motor;
        motor.OnVehicleMotorStateDidChange += OnMotorStateDidChange;
        _wheels.AddRange(truck.Wheels);
        foreach (var wheel in _wheels) wheel.OnVehicleWheelCollisionEnter += OnWheelCollisionEnter;
    }

    private void Unsubscribe()
    {
        if (_body != null) _body.OnVehicleBodyTapped -= OnBodyTapped;
        _body = null;
        if (_motor != null) _motor.OnVehicleMotorStateDidChange -= OnMotorStateDidChange;
        _motor = null;
        foreach (var wheel in _wheels)
            if (wheel != null) wheel.OnVehicleWheelCollisionEnter -= OnWheelCollisionEnter;
        _wheels.Clear();
    }

    private void OnBodyTapped(VehicleBody body)
    {
        // The truck's controller listens to the same tap to leave the machine, so the horn answers
        // only while the scene is in its driving state.
        if (DrivingController.Current is { State: DrivingState.Driving }) HonkHorn();
    }

    private void OnMotorStateDidChange(VehicleMotor motor, VehicleMotorState oldState, VehicleMotorState newState)
    {
        // The start sound belongs to the step from off to neutral. Entering gas from any state
        // revs, unless the last rev began within 0.2 s, so quick taps on the gas don't pile up.
        if (newState == VehicleMotorState.Neutral && oldState == VehicleMotorState.Off) PlayOnce(EngineStart);
        else if (newState == VehicleMotorState.Gas && GetTimeSinceLastPlayed(EngineRev) > 0.2f) PlayRev(VehicleAudioRevType.Motor);
    }

    private void OnWheelCollisionEnter(VehicleWheel wheel, Collision2D collision)
    {
        // The truck refreshes this flag in its FixedUpdate, so at the moment of contact it still
        // tells whether a wheel was on the road before. Only the first wheel down after a jump
        // thumps.
        if (Vehicle is not { } truck || truck.AnyWheelIsCollidingWithRoad || GetTimeSinceLastPlayed(Land) <= 0.2f) return;
        var vy = truck.Rigidbody is { } body ? body.velocity.y : 0f;
        // The volume grows with the falling speed: vy = -5.1 gives (5.1 - 0.1) / 10 = 0.5 of the
        // gain, -10.1 or faster gives all of it, and -0.1 or slower is silent. It replaces the
        // volume PlayOnce has set.
        var v = Mathf.Clamp01((-0.1f - vy) / 10f) * CalculateGain(Land);
        if (v > 0f && PlayOnce(Land) is { } source) source.volume = v;
    }
}
