/*
 * Turns footfall events into sounds. While the component is enabled it listens to its sensors;
 * each event plays the audio collection once and scales the resulting player's volume by the
 * length of the foot's last move. Enabling, disabling and swapping sensors all go through one
 * subscribe and unsubscribe pair.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoAudio;

namespace PimoPlayset.Walking;

/// <summary>Plays a step sound for each footfall of its sensors, louder for faster feet.</summary>
public class FootfallAudio : ScriptComponent
{
    [SerializeField] private FootfallSensor?[] m_Sensors = [];
    [SerializeField] private AudioSetElementCollection? m_Audio;
    [SerializeField] private Vector2 m_InputSpeedRange;
    [SerializeField] private Vector2 m_OutputVolumeRange;

    /// <summary>
    /// The sensors actually hooked, kept apart from m_Sensors so that detaching still reaches them
    /// after the array is replaced.
    /// </summary>
    private readonly List<FootfallSensor> _subscribed = new();

    public AudioSetElementCollection? Audio { get => m_Audio; set => m_Audio = value; }

    public Vector2 InputSpeedRange { get => m_InputSpeedRange; set => m_InputSpeedRange = value; }

    public Vector2 OutputVolumeRange { get => m_OutputVolumeRange; set => m_OutputVolumeRange = value; }

    public void SetSensors(params FootfallSensor?[] sensors)
    {
        bool on = isActiveAndEnabled;
        Unsubscribe();
        m_Sensors = sensors ?? [];
        if (on) Subscribe();
    }

    /// <summary>The volume factor of a foot move of this length.</summary>
    public float VolumeFor(float moveLength)
    {
        // With input range 0.1 to 0.5 and output range 0.2 to 1, a move of 0.3 gives t = 0.5 and
        // volume 0.6; moves outside the input range stop at the nearer end.
        float t = Mathf.Clamp01(Mathf.InverseLerp(m_InputSpeedRange.x, m_InputSpeedRange.y, moveLength));
        return Mathf.Lerp(m_OutputVolumeRange.x, m_OutputVolumeRange.y, t);
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        foreach (var sensor in m_Sensors)
        {
            if (sensor == null) continue;
            sensor.FootDidFall += OnFootDidFall;
            _subscribed.Add(sensor);
        }
    }

    private void Unsubscribe()
    {
        foreach (var sensor in _subscribed) sensor.FootDidFall -= OnFootDidFall;
        _subscribed.Clear();
    }

    private void OnFootDidFall(IKLeg leg, Vector2 move)
    {
        if (m_Audio == null) return;
        // Multiplies, so the volume the player came with is kept as the base.
        if (m_Audio.Play() is { } player) player.Volume *= VolumeFor(move.magnitude);
    }
}
