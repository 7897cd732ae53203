#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoAudio;

namespace Quorvik.Machines.Bulldozer;

/// <summary>
/// The bulldozer's sounds over the machine's idle loop: a drive loop that swells while it drives forward, a backup loop
/// and a beeping while it backs up.
/// </summary>
public class BulldozerAudioController : MachineAudioController
{
    private AudioSet? _sounds;
    private bool _soundsFound;

    public AudioPlayer? BeepLoop { get; private set; }

    public AudioPlayer? BackupLoop { get; private set; }

    public AudioPlayer? DriveLoop { get; private set; }

    public float TargetDriveVolume { get; private set; }

    public float TargetBackupVolume { get; private set; }

    /// <summary>The sound set on the controller's own object: "Drive", "Backup" and "Beep".</summary>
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
        BackupLoop = Loop(Play("Backup"));
        DriveLoop = Loop(Play("Drive"));
        BeepLoop = Loop(Play("Beep"));
    }

    /// <summary>A loop the controller keeps for the machine's life, silent until it turns it up.</summary>
    private static AudioPlayer? Loop(AudioPlayer? player)
    {
        if (player == null) return null;
        player.DontPool = true;
        player.Source.loop = true;
        player.Volume = 0f;
        return player;
    }

    /// <summary>The physics step's drive: backing up beeps (the beep starts over once it was silenced) and swells the backup loop; driving swells the drive loop.</summary>
    public void Drive(float amount)
    {
        amount *= 10f;
        if (amount < 0f)
        {
            if (BeepLoop == null || BeepLoop.Volume == 0f)
            {
                // The silenced beep is stopped before it starts over, so no silent loop is left running.
                if (BeepLoop != null) BeepLoop.Stop();
                BeepLoop = Loop(Play("Beep"));
                if (BeepLoop != null) BeepLoop.Volume = 1f;
            }
            TargetBackupVolume += Math.Abs(amount);
        }
        else
        {
            TargetDriveVolume += amount;
            if (BeepLoop != null) BeepLoop.Volume = 0f;
        }
    }

    protected override void Update()
    {
        UpdateIdle();
        UpdateDrivingSounds();
    }

    public void UpdateDrivingSounds()
    {
        if (DriveLoop != null) DriveLoop.Volume += (TargetDriveVolume - DriveLoop.Volume) * 0.5f;
        TargetDriveVolume *= 0.9f;
        if (BackupLoop != null) BackupLoop.Volume += (TargetBackupVolume - BackupLoop.Volume) * 0.5f;
        TargetBackupVolume *= 0.9f;
    }
}
