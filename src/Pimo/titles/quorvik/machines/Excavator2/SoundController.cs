#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoAudio;

namespace Quorvik.Machines.Excavator2;

/// <summary>
/// The second excavator's hydraulics: a loop whose volume and pitch follow the arm's speed (one of two, chosen afresh
/// for each movement), slides that swell while the arm rises or falls, a clank when the arm starts or stops sharply (at
/// most one each 1.2 s), and the scoop and dump sounds, over the machine's idle loop.
/// </summary>
public class SoundController : MachineAudioController
{
    public const float ClankMagnitude = 0.023f;
    public const float ClankBuffer = 1.2f;
    public const float ArmResponse = 1f;
    public const float MaxSlideVolume = 0.4f;
    public const float MovingThreshold = 0.01f;

    [SerializeField] public AudioSet? Sounds;

    public Vector2 ArmMovement { get; set; }

    public Vector2 PreviousArmMovement { get; private set; }

    public AudioPlayer? ArmSound { get; private set; }

    public AudioPlayer? SlideUpSound { get; private set; }

    public AudioPlayer? SlideDownSound { get; private set; }

    public AudioPlayer? ClankPlayer { get; private set; }

    public float TargetVolume { get; private set; }

    public float TargetSlideUpVolume { get; private set; }

    public float TargetSlideDownVolume { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool StartedMoving { get; private set; }

    /// <summary>Whether a clank sounded less than <see cref="ClankBuffer"/> seconds ago.</summary>
    public bool IsBuffering => Time.time < m_ClankBufferEnd;

    // The hydraulic loops' names, made once: a name put together for each movement is garbage in steady play.
    private static readonly string[] HydraulicNames = ["Hydraulic_1", "Hydraulic_2"];

    private float m_ClankBufferEnd = float.NegativeInfinity;

    public AudioPlayer? Play(string name) => Sounds != null ? Sounds.Play(name) : null;

    public void Scoop() => Half(Play("Scoop"));

    public void Dump() => Half(Play("Dump"));

    private static void Half(AudioPlayer? player)
    {
        if (player != null) player.Volume *= 0.5f;
    }

    protected override void Start()
    {
        PreviousArmMovement = ArmMovement;
        ChooseHydraulicSound();
        SlideUpSound = Loop(Play("Slide_Up"));
        SlideDownSound = Loop(Play("Slide_Down"));
    }

    /// <summary>A sound the controller keeps for the machine's life, silent until it turns it up.</summary>
    private static AudioPlayer? Loop(AudioPlayer? player)
    {
        if (player == null) return null;
        player.DontPool = true;
        player.Source.loop = true;
        player.Volume = 0f;
        return player;
    }

    private void ChooseHydraulicSound()
    {
        // The set's element keeps its players and plays the next sound through a stopped one.
        if (ArmSound != null) ArmSound.Stop();
        ArmSound = Loop(Play(HydraulicNames[Engine.Random.Range(1, 3) - 1]));
        IsPlaying = true;
    }

    protected override void Update()
    {
        UpdateIdle();
        var move = ArmMovement.magnitude;
        if (move > MovingThreshold) StartedMoving = true;

        if ((ArmMovement - PreviousArmMovement).magnitude > ClankMagnitude
            && (ClankPlayer == null || (!IsBuffering && !ClankPlayer.IsPlaying)))
        {
            ClankPlayer = Play("Clank");
            m_ClankBufferEnd = Time.time + ClankBuffer;
        }
        PreviousArmMovement = ArmMovement;

        if (ArmMovement.y > 0f) TargetSlideUpVolume = Math.Min(TargetSlideUpVolume + 0.25f * move, MaxSlideVolume);
        else if (ArmMovement.y < 0f) TargetSlideDownVolume = Math.Min(TargetSlideDownVolume + 0.25f * move, MaxSlideVolume);
        if (SlideUpSound != null) SlideUpSound.Volume = TargetSlideUpVolume;
        if (SlideDownSound != null) SlideDownSound.Volume = TargetSlideDownVolume;
        TargetSlideUpVolume *= 0.8f;
        TargetSlideDownVolume *= 0.8f;

        TargetVolume = 10f * move * ArmResponse;
        if (ArmSound != null)
        {
            ArmSound.Volume = TargetVolume;
            ArmSound.Source.pitch = Mathf.Lerp(0.8f, 1.1f, ArmSound.Volume);
            if (ArmSound.Volume <= MovingThreshold && move <= MovingThreshold && StartedMoving)
            {
                ArmSound.Volume = 0f;
                IsPlaying = false;
                StartedMoving = false;
            }
        }
        if (!IsPlaying && !StartedMoving) ChooseHydraulicSound();
    }
}
