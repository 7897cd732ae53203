#pragma warning disable CS0649 // settings are written by scene data
using System.Globalization;
using Engine;
using PimoAudio;

namespace Quorvik.Machines.Crane;

/// <summary>
/// The crane's sounds over the machine's idle loop: the trolley's slide loop, turned up while it moves, and the drum's
/// clicks as the claw rises or falls, each with a note of a scale from the highest at the top of the claw's reach to
/// "0" at the bottom.
/// </summary>
public class CraneAudioController : MachineAudioController
{
    public const float ClickRate = 0.85f;

    /// <summary>How much the pitch of a click rises or falls per click.</summary>
    public const float ClickPitchStep = 0.05f;

    [SerializeField] public AudioSet? Notes;
    [SerializeField] public Transform? Top_Audio_Bound;
    [SerializeField] public Transform? Bottom_Audio_Bound;

    private AudioSet? _sounds;
    private bool _soundsFound;

    public AudioPlayer? TrackLoop { get; private set; }

    public AudioPlayer? ClickPlayer { get; private set; }

    public AudioPlayer? NotePlayer { get; private set; }

    public int ClickPitch { get; private set; }

    public float ClickTracker { get; private set; }

    public float TargetTrackVolume { get; private set; }

    /// <summary>The notes of the drum's scale, named "0" upward.</summary>
    public int NoteCount => Notes != null ? Notes.transform.childCount : 0;

    /// <summary>The sound set on the controller's own object: "Slide", "Click", "Snap", "Grab", "Release" and "Dump".</summary>
    public AudioSet? Sounds
    {
        get
        {
            if (_soundsFound) return _sounds;
            _soundsFound = true;
            return _sounds = GetComponent<AudioSet>();
        }
    }

    /// <summary>Plays a sound of the set once.</summary>
    public AudioPlayer? Play(string name) => Sounds != null ? Sounds.Play(name) : null;

    protected override void Start()
    {
        TrackLoop = Play("Slide");
        if (TrackLoop != null)
        {
            TrackLoop.DontPool = true;
            TrackLoop.Source.loop = true;
            TrackLoop.Volume = 0f;
        }
        ClickTracker = -2f;
    }

    /// <summary>The trolley moved by <paramref name="displacement"/>: the slide swells with the movement and dies away after.</summary>
    public void UpdateTrack(float displacement)
    {
        if (TrackLoop == null) return;
        var before = TrackLoop.Volume;
        TargetTrackVolume += Math.Abs(displacement);
        TrackLoop.Volume = before + (TargetTrackVolume - before) * 0.8f;
        TargetTrackVolume *= 0.9f;
    }

    /// <summary>
    /// The claw moved up or down by <paramref name="verticalVelocity"/>: every <see cref="ClickRate"/> of travel the drum
    /// clicks (lower while rising, higher while falling) and plays the note for the claw's height.
    /// </summary>
    public void UpdateClicks(float verticalVelocity, Vector2 clawPosition)
    {
        ClickTracker += verticalVelocity;
        if (ClickTracker > ClickRate)
        {
            ClickPitch--;
            ClickTracker -= ClickRate;
        }
        else if (ClickTracker < -ClickRate)
        {
            ClickPitch++;
            ClickTracker += ClickRate;
        }
        else
        {
            return;
        }
        ClickPlayer = Play("Click");
        if (ClickPlayer != null) ClickPlayer.Source.pitch = 1f + ClickPitchStep * ClickPitch;
        if (Top_Audio_Bound == null || Bottom_Audio_Bound == null || Notes == null || NoteCount == 0) return;
        var t = Mathf.InverseLerp(Top_Audio_Bound.position.y, Bottom_Audio_Bound.position.y, clawPosition.y);
        NotePlayer = Notes.Play(NoteName(t, NoteCount));
    }

    /// <summary>
    /// The note for a height between the top (0) and the bottom (1) of the claw's reach among <paramref name="count"/>
    /// notes: the highest, count − 1, at the top, "0" at the bottom (a half goes to the even step).
    /// </summary>
    public static string NoteName(float t, int count)
    {
        var top = Math.Max(0, count - 1);
        return (top - Mathf.RoundToInt(Mathf.Clamp01(t) * top)).ToString(CultureInfo.InvariantCulture);
    }
}
