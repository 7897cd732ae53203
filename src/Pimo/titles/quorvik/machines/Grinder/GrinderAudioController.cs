#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoAudio;

namespace Quorvik.Machines.Grinder;

/// <summary>
/// The grinder's sounds: its idle engine, a grinding loop that swells while an object is ground with a cello line
/// of the object's sound cycle over it, and per cycle a pluck when the object comes off the hook and a finishing
/// phrase when it is done; every object gets a cycle other than the last one's.
/// </summary>
public class GrinderAudioController : MachineAudioController
{
    public const int CycleCount = 6;
    public const float RiseResponse = 0.2f;
    public const float FallResponse = 0.06f;
    public const float CelloShare = 0.25f;

    private AudioSet? m_Sounds;
    private GrinderController? m_GrinderController;

    /// <summary>The sound cycle of the object now (1 to 6).</summary>
    public int SoundCycle { get; private set; }

    public AudioPlayer? GrindLoop { get; private set; }

    public AudioPlayer? GrindCello { get; private set; }

    public float TargetGrindVolume { get; private set; }

    /// <summary>The names played, oldest first (for the tests).</summary>
    public List<string> Played { get; } = [];

    public AudioSet? Sounds => m_Sounds != null ? m_Sounds : m_Sounds = GetComponent<AudioSet>();

    public GrinderController? GrinderController =>
        m_GrinderController != null ? m_GrinderController : m_GrinderController = GetComponentInParent<GrinderController>(true);

    protected override void Start()
    {
        ChooseNewCycle();
        GrindLoop = Play("Grind");
        if (GrindLoop == null) return;
        GrindLoop.DontPool = true;
        GrindLoop.Source.loop = true;
        GrindLoop.Volume = 0f;
    }

    public AudioPlayer? Play(string name)
    {
        Played.Add(name);
        return Sounds?.Play(name);
    }

    public void Pluck() => Play("Pluck_" + SoundCycle);

    public void Finish()
    {
        Play("Finish_" + SoundCycle);
        ChooseNewCycle();
    }

    /// <summary>A cycle drawn at random, never the one now.</summary>
    public void ChooseNewCycle()
    {
        var next = SoundCycle;
        while (next == SoundCycle) next = Engine.Random.Range(1, CycleCount + 1);
        SoundCycle = next;
    }

    protected override void Update()
    {
        UpdateIdle();
        var grinding = GrinderController is { IsGrinding: true };
        if (grinding && TargetGrindVolume == 0f)
        {
            if (GrindCello != null && GrindCello.IsPlaying) GrindCello.Stop();
            GrindCello = Play("Grind_" + SoundCycle);
            if (GrindCello != null)
            {
                GrindCello.Source.loop = true;
                GrindCello.Volume = 0f;
            }
            TargetGrindVolume = 1f;
        }
        else if (!grinding) TargetGrindVolume = 0f;
        if (!grinding && GrindCello != null && GrindCello.IsPlaying && GrindCello.Volume <= SilentVolume) GrindCello.Stop();
        if (GrindLoop == null) return;
        var gap = TargetGrindVolume - GrindLoop.Volume;
        var step = gap * (gap > 0f ? RiseResponse : FallResponse);
        GrindLoop.Volume += step;
        if (GrindCello != null) GrindCello.Volume += CelloShare * step;
    }
}
