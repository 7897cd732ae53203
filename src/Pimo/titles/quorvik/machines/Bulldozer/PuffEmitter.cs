#pragma warning disable CS0649 // settings are written by scene data
using System.Globalization;
using Engine;
using PimoAudio;

namespace Quorvik.Machines.Bulldozer;

/// <summary>
/// The bulldozer's exhaust: a puff of smoke now and then (as often as the bulldozer asks), and one on a tap; each puff
/// plays the puff sound and the next note of a 64-note tune. Ten puffs, pooled.
/// </summary>
public class PuffEmitter : ScriptComponent
{
    public const int MaxPuffs = 10;

    /// <summary>A tap's puff comes no sooner than this after the last one, seconds.</summary>
    public const float ForcedPuffGap = 0.1f;

    /// <summary>The tune, a note per puff: each the name of a sound of the set.</summary>
    public static readonly IReadOnlyList<int> Tune =
    [
        1, 3, 5, 3, 4, 3, 2, 3, 4, 2, 5, 4, 3, 1, 3, 5, 1, 3, 5, 3, 4, 3, 2, 3, 4, 2, 5, 3, 1, 3, 5, 7,
        8, 6, 4, 8, 7, 5, 3, 7, 6, 4, 5, 6, 5, 3, 4, 5, 8, 6, 4, 8, 7, 5, 3, 7, 6, 2, 3, 4, 5, 2, 0, 5,
    ];

    [SerializeField] public SceneObject? PuffTemplate;
    [SerializeField] public Transform? Puff_Emitter;

    private readonly Queue<SmokePuff> _puffs = new();
    private AudioSet? _sounds;
    private bool _soundsFound;

    public float PuffRate { get; set; } = 1.75f;

    public float PuffTimer { get; private set; }

    public Vector2 Velocity { get; private set; }

    public Vector2 PreviousPosition { get; private set; }

    public int[] Notes { get; } = [.. Tune];

    public int CurrentNote { get; private set; }

    public AudioPlayer? PuffSound { get; private set; }

    public AudioPlayer? PuffSoundBase { get; private set; }

    /// <summary>The puffs waiting to be emitted.</summary>
    public int WaitingPuffs => _puffs.Count;

    public AudioSet? Sounds
    {
        get
        {
            if (_soundsFound) return _sounds;
            _soundsFound = true;
            return _sounds = GetComponentInChildren<AudioSet>(true);
        }
    }

    private Vector2 MarkerPosition => Puff_Emitter is { } m ? new Vector2(m.position.x, m.position.y) : Vector2.zero;

    protected override void Start()
    {
        PreviousPosition = MarkerPosition;
        if (PuffTemplate == null) return;
        for (var i = 0; i < MaxPuffs; i++)
        {
            // Beside the template, so that the puffs go with the machine's stop when it is taken down.
            var o = Instantiate(PuffTemplate, PuffTemplate.transform.parent);
            if (o.GetComponent<SmokePuff>() is not { } puff)
            {
                Debug.LogError("[PuffEmitter] The puff template carries no smoke puff.", this);
                Destroy(o);
                break;
            }
            puff.OnLifeOver = RequeuePuff;
            o.SetActive(false);
            _puffs.Enqueue(puff);
        }
        PuffTemplate.SetActive(false);
    }

    protected override void Update()
    {
        var at = MarkerPosition;
        Velocity = at - PreviousPosition;
        PreviousPosition = at;
        PuffTimer += Time.deltaTime;
        if (PuffTimer >= PuffRate) EmitPuff(false);
    }

    /// <summary>Sends out a puff with its notes; a forced one (a tap) not within 0.1 s of the last, and none while all ten are out.</summary>
    public void EmitPuff(bool forced)
    {
        if (_puffs.Count == 0 || (forced && PuffTimer <= ForcedPuffGap)) return;
        var puff = _puffs.Dequeue();
        var at = Puff_Emitter != null ? Puff_Emitter.position : transform.position;
        puff.transform.position = at;
        puff.sceneObject.SetActive(true);
        puff.Emit(Velocity);
        PlaySound();
        PuffTimer = 0f;
    }

    public void PlaySound()
    {
        if (Sounds is { } sounds)
        {
            PuffSoundBase = sounds.Play("Puff");
            PuffSound = sounds.Play(Notes[CurrentNote].ToString(CultureInfo.InvariantCulture));
        }
        CurrentNote = (CurrentNote + 1) % Notes.Length;
    }

    /// <summary>A puff whose life is over waits for its next turn.</summary>
    public void RequeuePuff(SmokePuff puff)
    {
        puff.sceneObject.SetActive(false);
        _puffs.Enqueue(puff);
    }
}
