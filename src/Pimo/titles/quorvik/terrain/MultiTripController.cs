/*
 * Chooses one trip from a list and switches the others off whenever it changes trips. Start notes
 * the truck's position and the camera, settles on a trip by theme, then lets a remembered trip,
 * and after it a bonus trip, override that choice. StartTrip does the switching, both for Start
 * and for the buttons of the debug page. The remembered trip and the bonus count are static, so
 * they outlast the component until the next Start uses them up.
 */
using System.Globalization;
using Engine;
using Engine.Gui;
using Engine.Hosting;
using PimoDebug;
using Debug = Engine.Debug;

namespace Quorvik.Terrain;

/// <summary>
/// Holds the scene's trips (one per theme, and bonus trips) and starts the one that fits: a remembered trip, a bonus
/// trip after bonus activations, else the theme's first; a switch rebuilds the trip and puts the truck back at its
/// start.
/// </summary>
public class MultiTripController : ScriptComponent
{
    /// <summary>One trip of the scene.</summary>
    [Serializable]
    public class MultiTripItem
    {
        [SerializeField] private TripBuilder? m_tripBuilder;
        [SerializeField] private string m_description = "";
        [SerializeField] private bool m_isBonusLevel;
        [SerializeField] private ThemeType m_ThemeType;

        public TripBuilder? TripBuilder { get => m_tripBuilder; set => m_tripBuilder = value; }

        public string Description { get => m_description; set => m_description = value; }

        public bool IsBonusLevel { get => m_isBonusLevel; set => m_isBonusLevel = value; }

        public ThemeType ThemeType { get => m_ThemeType; set => m_ThemeType = value; }
    }

    [SerializeField] private List<MultiTripItem> m_tripBuilders = new();

    /// <summary>
    /// Static values survive a change of scene, so the engine's reset has to clear them, or a later
    /// run could begin on a stale trip or bonus.
    /// </summary>
    static MultiTripController() => EngineRuntime.RegisterReset(static () =>
    {
        SavedTripItem = null;
        BonusLevelCounter = 0;
    });

    public List<MultiTripItem> TripBuilders => m_tripBuilders;

    public ITripCamera? CameraController { get; private set; }

    /// <summary>
    /// Read once in Start, before that method switches trips; it stays at zero when no vehicle is
    /// found.
    /// </summary>
    public Vector2 VehicleStartPosition { get; private set; }

    public MultiTripItem? CurrentTripItem { get; private set; }

    /// <summary>The trip remembered by the trip builder's save, used by the next start.</summary>
    public static MultiTripItem? SavedTripItem { get; private set; }

    /// <summary>Bonus activations not yet used.</summary>
    public static int BonusLevelCounter { get; private set; }

    public static void ActivateBonusLevel() => BonusLevelCounter++;

    public void SaveCurrentTrip() => SavedTripItem = CurrentTripItem;

    protected override void Start()
    {
        var vehicle = FindObjectOfType<ITripVehicle>();
        if (vehicle == null) Debug.LogError("Couldn't find vehicle controller!", this);
        else VehicleStartPosition = vehicle.Position;
        CameraController = FindObjectOfType<ITripCamera>();
        if (CameraController == null) Debug.LogError("Couldn't find camera controller!", this);
        var theme = ThemeSkinner.Instance?.ThemeDefinition?.ThemeType ?? ThemeType.Summer;
        // The first entry of the theme wins, bonus entries included, so list order matters. Its
        // object is only activated here, not built through StartTrip.
        foreach (var item in m_tripBuilders)
        {
            if (item.ThemeType != theme) continue;
            if (item.TripBuilder != null) item.TripBuilder.sceneObject.SetActive(true);
            CurrentTripItem = item;
            break;
        }
        if (SavedTripItem != null)
        {
            // This compares references while StartTrip matches descriptions, so an item remembered
            // from an earlier controller still selects its counterpart in this list.
            if (SavedTripItem != CurrentTripItem) StartTrip(SavedTripItem);
            SavedTripItem = null;
        }
        if (BonusLevelCounter > 0)
        {
            var bonus = m_tripBuilders.FindAll(i => i.IsBonusLevel && i.ThemeType == theme);
            if (bonus.Count > 0)
            {
                // The count picks the trip: with two bonus trips, one activation gives index 1 and
                // two give index 0.
                var pick = bonus[BonusLevelCounter % bonus.Count];
                if (pick != CurrentTripItem) StartTrip(pick);
            }
            // Cleared even when the theme has no bonus trip, so activations do not carry over to a
            // later start.
            BonusLevelCounter = 0;
        }
        // Still null only when no entry has the theme and no trip was remembered; the first entry
        // then starts whatever its theme.
        if (CurrentTripItem == null)
        {
            Debug.Log("Couldn't decide on a trip so default faulting to the first one");
            if (m_tripBuilders.Count > 0) StartTrip(m_tripBuilders[0]);
        }
        DevUI.AddPage("MultiTripController", this, DrawDevUITripSelect);
        DevUI.AddPage("Volume Controls", this, DrawDevUIVolume);
    }

    /// <summary>Switches to that trip: it is built (fresh, unless it was waiting inactive with a trip), the others go.</summary>
    public void StartTrip(MultiTripItem item)
    {
        Debug.Log("New trip: " + item.Description);
        foreach (var other in m_tripBuilders)
        {
            var builder = other.TripBuilder;
            if (builder == null) continue;
            // The description is the key and needs to be unique, as entries that share one would
            // all be switched on together.
            if (other.Description == item.Description)
            {
                var o = builder.sceneObject;
                if (!o.activeInHierarchy)
                {
                    o.SetActive(true);
                    // Only a trip woken from inactive may keep its content. One that is already
                    // active is rebuilt, so picking the current trip again gives a fresh one.
                    if (builder.HasGeneratedTrip) continue;
                }
                builder.GenerateTrip();
            }
            else
            {
                builder.DeleteGeneratedTrip();
                builder.sceneObject.SetActive(false);
            }
        }
        CurrentTripItem = item;
        // The truck is moved before the camera, so a camera target that depends on the truck is
        // already in place when the camera jumps without easing.
        FindObjectOfType<ITripVehicle>()?.SetPosition(VehicleStartPosition);
        CameraController?.UpdatePosition(false);
    }

    public void DrawDevUITripSelect(DevUIPage page)
    {
        GUILayout.Label("Select a trip:");
        foreach (var item in m_tripBuilders)
        {
            var caption = CurrentTripItem != null && CurrentTripItem.Description == item.Description
                ? string.Format("{0} (*)", item.Description)
                : item.Description;
            if (GUILayout.Button(caption)) StartTrip(item);
        }
    }

    public void DrawDevUIVolume(DevUIPage page)
    {
        var vehicle = FindObjectOfType<ITripVehicle>();
        if (vehicle == null) return;
        if (vehicle.HasMusic)
        {
            GUILayout.BeginHorizontal(GUI.skin.box);
            GUILayout.Label("Music:");
            GUILayout.FlexibleSpace();
            if (vehicle.MusicPlayer is { } player)
            {
                var volume = GUILayout.HorizontalSlider(player.Volume, 0f, 1f, GUILayout.MinWidth(100f));
                // Written back only when the slider has moved, so merely drawing the page leaves
                // the player alone.
                if (volume != player.Volume) player.Volume = volume;
                GUILayout.Space(10f);
                // The 0 to 1 volume is shown as a whole percentage, so 0.25 reads 25.
                GUILayout.Label((volume * 100f).ToString("F0", CultureInfo.InvariantCulture), GUILayout.Width(30f));
            }
            else
            {
                GUILayout.Label(string.Format("No AudioPlayer in {0}/{1}", (vehicle as Component)?.name, vehicle.MusicName));
            }
            GUILayout.EndHorizontal();
        }
        if (vehicle.HasVehicleAudio)
        {
            GUILayout.BeginHorizontal(GUI.skin.box);
            GUILayout.Label("Audio:");
            GUILayout.FlexibleSpace();
            var gain = GUILayout.HorizontalSlider(vehicle.VehicleAudioGain, 0f, 1f, GUILayout.MinWidth(100f));
            if (gain != vehicle.VehicleAudioGain) vehicle.VehicleAudioGain = gain;
            GUILayout.Space(10f);
            GUILayout.Label((gain * 100f).ToString("F0", CultureInfo.InvariantCulture), GUILayout.Width(30f));
            GUILayout.EndHorizontal();
        }
    }
}
