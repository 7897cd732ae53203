/*
 * Swings the trunk lid about its local z axis between two set angles. Open and Close ignore a call
 * that matches the current state or movement; otherwise they stop the running swing, step a new
 * routine through Run and then raise their event. The routines own the state from Opening or
 * Closing to the resting value, and start from the lid's present angle, so a swing can be reversed
 * midway. OnVehicleDidChange carries the look over to another truck's trunk without animation.
 */
using System.Collections;
using Engine;
using PimoAudio;
using PimoEasing;

namespace Quorvik.Driving;

/// <summary>A lid on the truck that swings open and shut with elastic easing, the short way round.</summary>
public class VehicleTrunk : ScriptComponent
{
    public delegate void VehicleTrunkEventHandler(VehicleTrunk trunk);

    [SerializeField] private float m_ClosedRotation;
    [SerializeField] private float m_OpenRotation;

    private VehicleTrunkState m_State;
    private AudioSet? m_AudioSet;

    /// <summary>
    /// Raised once the swing has been started, not when an animated lid has arrived.
    /// </summary>
    public event VehicleTrunkEventHandler? OnOpen;

    public event VehicleTrunkEventHandler? OnClose;

    public float ClosedRotation { get => m_ClosedRotation; set => m_ClosedRotation = value; }

    public float OpenRotation { get => m_OpenRotation; set => m_OpenRotation = value; }

    public VehicleTrunkState State => m_State;

    public AudioSet? AudioSet => m_AudioSet != null ? m_AudioSet : m_AudioSet = GetComponentInChildren<AudioSet>();

    private float LocalAngle
    {
        get => transform.localEulerAngles.z;
        set
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.x, e.y, value);
        }
    }

    protected override void Awake() => m_State = VehicleTrunkState.Closed;

    public void Open(bool animated)
    {
        if (m_State is VehicleTrunkState.Open or VehicleTrunkState.Opening) return;
        StopAllCoroutines();
        // The routine runs to its first wait inside this call, so the state is already Opening, or
        // Open when not animated, when OnOpen is raised.
        Run(OpenAsync(animated));
        OnOpen?.Invoke(this);
    }

    public void Close(bool animated)
    {
        if (m_State is VehicleTrunkState.Closed or VehicleTrunkState.Closing) return;
        StopAllCoroutines();
        Run(CloseAsync(animated));
        OnClose?.Invoke(this);
    }

    // Steps the routine at once; an inactive trunk cannot wait, so it finishes in one go.
    private void Run(IEnumerator routine)
    {
        if (sceneObject.activeInHierarchy) StartCoroutine(routine);
        else
            while (routine.MoveNext()) { }
    }

    private IEnumerator OpenAsync(bool animated)
    {
        m_State = VehicleTrunkState.Opening;
        if (animated) yield return new WaitForSeconds(0.5f);
        // Read after the wait, so the swing begins at the angle the lid has now.
        var initial = NormalizeRotation(LocalAngle);
        var target = ShortWay(initial, NormalizeRotation(m_OpenRotation));
        AudioSet?.Play("Trunk Open");
        if (animated)
            for (var elapsed = 0f; elapsed < 2f;)
            {
                elapsed += Time.deltaTime;
                LocalAngle = Elastic.EaseOut(initial, target, Mathf.Clamp01(elapsed / 2f));
                yield return null;
            }
        // Lands exactly on the target after the easing, and is the whole movement when not
        // animated.
        LocalAngle = target;
        m_State = VehicleTrunkState.Open;
    }

    private IEnumerator CloseAsync(bool animated)
    {
        m_State = VehicleTrunkState.Closing;
        var initial = NormalizeRotation(LocalAngle);
        var target = ShortWay(initial, NormalizeRotation(m_ClosedRotation));
        if (animated)
            for (var elapsed = 0f; elapsed < 0.75f;)
            {
                elapsed += Time.deltaTime;
                LocalAngle = Elastic.EaseIn(initial, target, Mathf.Clamp01(elapsed / 0.75f), 30f, 0.7f);
                yield return null;
            }
        // The sound comes at the end of the swing, when the lid shuts; on opening it comes before
        // the lid moves.
        AudioSet?.Play("Trunk Close");
        LocalAngle = target;
        // The lid counts as Closing for another half second; Open can still interrupt it here.
        if (animated) yield return new WaitForSeconds(0.5f);
        m_State = VehicleTrunkState.Closed;
    }

    /// <summary>
    /// From 350 to 30 the difference is −320, so the target becomes 390 and the lid turns 40
    /// degrees instead of 320 back.
    /// </summary>
    private static float ShortWay(float initial, float target) =>
        Math.Abs(target - initial) > 180f ? target - 360f * Mathf.Sign(target - initial) : target;

    /// <summary>Brings an angle under a whole turn either way, judged by the angle rounded to a whole degree.</summary>
    public static float NormalizeRotation(float angle)
    {
        while (Mathf.Round(angle) >= 360f) angle -= 360f;
        while (Mathf.Round(angle) <= -360f) angle += 360f;
        // 725 comes back as 5. 359.7 rounds to 360 and becomes about −0.3, while 359.4 stays as it
        // is.
        return angle;
    }

    /// <summary>A trunk keeps its open or closed look when the story switches between the truck's variants.</summary>
    public static void OnVehicleDidChange(VehicleController? oldVehicle, VehicleController? newVehicle)
    {
        if (newVehicle == null || newVehicle.Trunk is not { } trunk) return;
        // A lid still opening counts as open and one still closing as shut; with no old truck or
        // trunk the new one is closed.
        var wasOpen = oldVehicle != null && oldVehicle.Trunk is { State: VehicleTrunkState.Open or VehicleTrunkState.Opening };
        if (wasOpen) trunk.Open(false);
        else trunk.Close(false);
    }
}
