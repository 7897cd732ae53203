#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Audio;
using PimoAudio;

namespace Quorvik.Machines.Spinner2;

/// <summary>
/// The second spinner's sounds: its idle engine, a click every 60 degrees of turning (higher the faster it turns),
/// and from the second click on the next note of its 64-note tune with every click, forward while the wheel turns
/// clockwise and backward the other way.
/// </summary>
public class SpinnerAudioController : MachineAudioController
{
    public const float ClickRate = 60f;
    public const int NoteRate = 1;
    public const float ClickVolume = 0.6f;
    public const float NoteVolume = 0.5f;

    /// <summary>The tune, as indices into <see cref="Notes"/>.</summary>
    public static readonly IReadOnlyList<int> Tune =
    [
        1, 3, 5, 3, 4, 3, 2, 3, 4, 2, 5, 4, 3, 1, 3, 5, 1, 3, 5, 3, 4, 3, 2, 3, 4, 2, 5, 3, 1, 3, 5, 7,
        8, 6, 4, 8, 7, 5, 3, 7, 6, 4, 5, 6, 5, 3, 4, 5, 8, 6, 4, 8, 7, 5, 3, 7, 6, 2, 3, 4, 5, 2, 0, 5,
    ];

    [SerializeField] public List<AudioClip> Notes = [];

    private AudioSet? m_Sounds;

    public int[] NoteSequence { get; private set; } = [.. Tune];

    public int NoteIndex { get; private set; }

    public int CurrentNote { get; private set; }

    public int NoteTracker { get; private set; }

    public float ClickTracker { get; private set; }

    public AudioPlayer? ClickPlayer { get; private set; }

    public AudioPlayer? NotePlayer { get; private set; }

    /// <summary>The clicks played so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>The notes played, in order, as indices into <see cref="Notes"/>.</summary>
    public List<int> NotesPlayed { get; } = [];

    public AudioSet? Sounds => m_Sounds != null ? m_Sounds : m_Sounds = GetComponent<AudioSet>();

    protected override void Start()
    {
        NoteIndex = 0;
        NoteSequence = [.. Tune];
        CurrentNote = NoteSequence[0];
        if (Notes.Count < 9) Debug.LogWarning("[SpinnerAudioController] The tune needs nine note clips; it has " + Notes.Count + ".");
    }

    /// <summary>The wheel turned by <paramref name="delta"/> degrees this frame: a click per 60 degrees gathered (at most one a frame).</summary>
    public void Spin(float delta)
    {
        var d = Math.Abs(delta);
        ClickTracker += d;
        if (ClickTracker <= ClickRate) return;
        ClickPlayer = Sounds?.Play("Click");
        if (ClickPlayer != null)
        {
            ClickPlayer.Volume = ClickVolume;
            ClickPlayer.Source.pitch = 0.85f + 0.3f * Mathf.InverseLerp(0f, 8f, d);
        }
        Clicks++;
        NoteTracker++;
        ClickTracker -= ClickRate;
        if (NoteTracker < 2) return;
        NotesPlayed.Add(CurrentNote);
        if (CurrentNote < Notes.Count && AudioManager.Instance is { } manager)
        {
            NotePlayer = manager.Play(Notes[CurrentNote], transform);
            if (NotePlayer != null) NotePlayer.Volume = NoteVolume;
        }
        AdvanceCurrentNote(delta < 0f);
        NoteTracker--;
    }

    /// <summary>One step along the tune, wrapping at both ends.</summary>
    public void AdvanceCurrentNote(bool forward)
    {
        var n = NoteSequence.Length;
        NoteIndex = ((NoteIndex + (forward ? 1 : -1)) % n + n) % n;
        CurrentNote = NoteSequence[NoteIndex];
    }
}
