#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Audio;

namespace Quorvik.Driving;

/// <summary>
/// Puts the scene's trucks together when the scene wakes: each of the title's trucks (<see cref="DumpTruckTemplate"/>)
/// under this object, with the point the camera follows, the driver's seat, its engine and effect sounds and the
/// driving music of the theme; then tells the driving scene the story's truck again, so that its vehicle multiplexer
/// (on this object) shows it.
/// </summary>
public class VehicleGarage : ScriptComponent
{
    public const string SoundFolder = "Quorvik/Sounds/Truck/";

    /// <summary>The seat, in the truck's frame: below the cab's window and just behind the cab, so the driver shows through the glass.</summary>
    public static readonly Vector3 SeatPosition = new(1.08f, 0.35f, 0.05f);

    [SerializeField] private AudioClip? m_SummerMusic;
    [SerializeField] private AudioClip? m_WinterMusic;
    [SerializeField] private float m_MusicVolume = 0.5f;
    [SerializeField] private float m_Gain = 1f;

    private static readonly (string Name, float Gain)[] Sounds =
    [
        (VehicleAudio.EngineIdle, 0.35f), (VehicleAudio.EngineRunning, 0.5f), (VehicleAudio.EngineRev, 0.4f),
        (VehicleAudio.EngineStart, 0.5f), (VehicleAudio.Brake, 0.3f), (VehicleAudio.Reversing, 0.3f),
        (VehicleAudio.Horn, 0.6f), (VehicleAudio.Land, 0.7f),
    ];

    public List<VehicleController> Trucks { get; } = [];

    protected override void Reset()
    {
        m_MusicVolume = 0.5f;
        m_Gain = 1f;
    }

    protected override void Awake()
    {
        var winter = ThemeSkinner.Instance?.ThemeDefinition?.ThemeType == ThemeType.Winter;
        foreach (var type in new[] { VehicleType.DumpTruck, VehicleType.DumpTruckWinter })
        {
            var truck = DumpTruckTemplate.Build(type, transform.position, transform);
            Equip(truck, winter ? m_WinterMusic : m_SummerMusic);
            truck.sceneObject.SetActive(false);
            Trucks.Add(truck);
        }
        if (GetComponentInParent<DrivingController>() is { } scene && StoryManager.Instance is { } story) scene.OnVehicleDidChange(story);
    }

    private void Equip(VehicleController truck, AudioClip? music)
    {
        var root = truck.Transform;
        new SceneObject("Camera Anchor").AddComponent<CameraAnchor>().transform.SetParent(root, false);
        var seat = new SceneObject("Driver Anchor");
        seat.transform.SetParent(root, false);
        seat.transform.localPosition = SeatPosition;
        seat.AddComponent<DriverAnchor>();

        var audioObject = new SceneObject("Vehicle Audio");
        audioObject.transform.SetParent(root, false);
        foreach (var (name, gain) in Sounds)
        {
            var child = new SceneObject(name);
            child.transform.SetParent(audioObject.transform, false);
            var set = child.AddComponent<VehicleAudioClipSet>();
            set.Gain = gain;
            var clip = Resources.Load<AudioClip>(SoundFolder + name);
            if (clip == null) Debug.LogWarning("[VehicleGarage] No truck sound at " + SoundFolder + name, this);
            else set.AudioClips.Add(clip);
        }
        audioObject.AddComponent<VehicleAudio>().Gain = m_Gain;

        var musicObject = new SceneObject("Vehicle Music");
        musicObject.transform.SetParent(root, false);
        var vehicleMusic = musicObject.AddComponent<VehicleMusic>();
        vehicleMusic.AudioClip = music;
        vehicleMusic.VolumeTrim = m_MusicVolume;
        vehicleMusic.Delay = 1f;
    }
}
