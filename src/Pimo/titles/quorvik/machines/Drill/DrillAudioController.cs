#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Audio;
using PimoAudio;

namespace Quorvik.Machines.Drill;

/// <summary>
/// The drill's sounds: its idle engine, a spin loop that follows the bit's spin, and while it grinds a grind loop with a
/// run of notes, one every fourth frame, stepping down as the tip goes deeper, and a chord once the tip is past the
/// rock level. After the chord the grinding is quiet until the bit starts grinding again.
/// </summary>
public class DrillAudioController : MachineAudioController
{
    public const int NoteSpacing = 3;
    public const float GrindResponse = 0.6f;
    public const float GrindFade = 0.8f;
    public const float SpinVolumeScale = 0.75f;
    public const float GrindingPitch = 0.93f;
    public static readonly Vector2 PitchRange = new(0.5f, 1f);
    public static readonly Vector2 VolumeRange = new(-0.15f, 0.7f);

    /// <summary>The notes, named "0" (the lowest) up to one below their count, and "Chord".</summary>
    [SerializeField] public AudioSet? Notes;

    private AudioSet? m_AudioSet;

    public AudioSet? AudioSet => m_AudioSet != null ? m_AudioSet : m_AudioSet = GetComponent<AudioSet>();

    /// <summary>The numbered notes of <see cref="Notes"/> (all its sounds but the chord).</summary>
    public int NoteCount => Notes != null ? Notes.transform.childCount - 1 : 0;

    public AudioPlayer? SpinLoop { get; private set; }

    public AudioPlayer? GrindLoop { get; private set; }

    public bool Grinding { get; private set; }

    public float GrindTime { get; private set; }

    public int NoteSpacer { get; private set; }

    /// <summary>The note the tip's depth calls for; below 0 once the tip is past the rock level.</summary>
    public int Progress { get; private set; }

    /// <summary>The chord has played in this grind: the grinding is quiet until the next one.</summary>
    public bool FinishedTrills { get; private set; }

    /// <summary>The name of the note played last (the chord as "Chord"), or none yet.</summary>
    public string? LastNote { get; private set; }

    /// <summary>The notes played so far, the chords among them.</summary>
    public int NotePlays { get; private set; }

    public int ChordPlays { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        SpinLoop = Loop("Spin");
        GrindLoop = Loop("Grind");
        if (GrindLoop != null) GrindLoop.Source.pitch = 1f;
        FinishedTrills = false;
        Grinding = false;
        NoteSpacer = NoteSpacing;
    }

    private AudioPlayer? Loop(string name)
    {
        if (AudioSet?.Play(name) is not { } player) return null;
        player.DontPool = true;
        player.Source.loop = true;
        player.Volume = 0f;
        return player;
    }

    /// <summary>The bit grinds or not; <paramref name="progress"/> is the tip's way from the ground down to the rock, 0 to 1.</summary>
    public void SetGrind(bool grinding, float progress)
    {
        if (grinding && !Grinding)
        {
            GrindTime = 0f;
            // A new grind plays its run again, down to the chord.
            FinishedTrills = false;
        }
        Grinding = grinding;
        Progress = NoteCount - 1 - (int)(NoteCount * Math.Clamp(progress, 0f, 1f));
    }

    /// <summary>The spin loop's volume and pitch for a spin speed out of its maximum.</summary>
    public void PlaySpin(float spinSpeed, float maxSpeed)
    {
        if (SpinLoop == null) return;
        var s = maxSpeed > 0f ? spinSpeed / maxSpeed : 0f;
        SpinLoop.Volume = Math.Max(0f, Mathf.LerpUnclamped(VolumeRange.x, VolumeRange.y, s) * SpinVolumeScale);
        SpinLoop.Source.pitch = Mathf.LerpUnclamped(PitchRange.x, PitchRange.y, s) * (Grinding ? GrindingPitch : 1f);
    }

    public AudioPlayer? Play(string name) => AudioSet?.Play(name);

    protected override void Update()
    {
        UpdateIdle();
        UpdateGrind();
    }

    /// <summary>One frame of the grinding: the loop rises and a note plays every fourth frame, or the loop fades.</summary>
    public void UpdateGrind()
    {
        if (!Grinding || FinishedTrills)
        {
            if (GrindLoop != null) GrindLoop.Volume *= GrindFade;
            return;
        }
        if (GrindLoop != null) GrindLoop.Volume += (1f - GrindLoop.Volume) * GrindResponse;
        NoteSpacer--;
        if (NoteSpacer >= 0) return;
        if (Progress < 0)
        {
            PlayNote("Chord");
            FinishedTrills = true;
            return;
        }
        NoteSpacer = NoteSpacing;
        PlayNote(NoteName(Progress));
    }

    private static readonly string[] Names = [.. Enumerable.Range(0, 64).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>The decimal name of a note, made without garbage for the first 64.</summary>
    public static string NoteName(int note) =>
        note < Names.Length ? Names[note] : note.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void PlayNote(string name)
    {
        LastNote = name;
        NotePlays++;
        if (name == "Chord") ChordPlays++;
        Notes?.Play(name);
    }
}
