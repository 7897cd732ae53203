using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Rendering;
using PimoCore.AssetBundles;
using Quorvik;
using Quorvik.Terrain;

namespace Pimo.Sandbox;

/// <summary>
/// A sandbox's stand-in for the driving scene: it waits for the title's resources, opens the theme's trip and builds
/// it from a seed. The truck counts as stopped at the machine, so the trip's parts that wait for it come too.
/// </summary>
public abstract class SandboxTripScene : ScriptComponent, ITripDrivingScene
{
    internal Camera View = null!;
    internal int Seed;

    private AssetBundleReference? _bundle;

    /// <summary>The open trip's builder; null until the title's resources are in and the trip is opened.</summary>
    protected TripBuilder? Builder { get; private set; }

    /// <summary>The sandbox as its log lines name it ("Trip sandbox").</summary>
    protected abstract string SandboxName { get; }

    public bool HasStoppedAtMachine => true;

    public bool IsDrivingOrEarlier => true;

    public Transform? CameraTransform => View == null ? null : View.transform;

    /// <summary>The sandbox keeps no saved trip.</summary>
    public void OnRestoreSavedTrip(TripBuilder tripBuilder)
    {
    }

    protected override void Start()
    {
        _bundle = AssetBundleReference.FindOrCreateReference(TripSandbox.TitleBundle);
        _bundle?.Retain();
    }

    protected override void OnDestroy() => _bundle?.Release();

    /// <summary>Whether the trip of the look is winter's, given the theme's definition (null when there is none).</summary>
    protected virtual bool IsWinterTrip(ThemeDefinition? theme) => theme?.ThemeType == ThemeType.Winter;

    /// <summary>Called once the trip of <see cref="Seed"/> has been generated.</summary>
    protected virtual void OnTripGenerated()
    {
    }

    /// <summary>
    /// Whether the trip was open before this frame. Until it is, waits for the title's resources and opens the trip
    /// once they are in (or have failed, which is logged), generating the trip of <see cref="Seed"/>.
    /// </summary>
    [MemberNotNullWhen(true, nameof(Builder))]
    protected bool TripIsOpen()
    {
        if (Builder != null) return true;
        if (_bundle is { keepWaiting: true }) return false;
        if (_bundle?.error is { Length: > 0 } error) Debug.LogError($"{SandboxName}: the title's resources did not load: " + error, this);
        OpenTrip();
        return false;
    }

    /// <summary>Generates the trip of <paramref name="seed"/> on the open trip, with the machine that seed shows.</summary>
    protected void GenerateTrip(int seed)
    {
        Seed = seed;
        if (StoryManager.Instance is { } story) story.Machine = TripSandbox.MachineOf(seed);
        Builder!.GenerateTrip(TripSandbox.SeedsOf(seed, Builder.TripOutline.Count));
        OnTripGenerated();
    }

    private void OpenTrip()
    {
        var theme = ThemeSkinner.Instance?.ThemeDefinition;
        if (theme != null) View.backgroundColor = theme.GameplayBackground;
        var template = Resources.Load<SceneObject>(IsWinterTrip(theme) ? "Quorvik/Trips/Winter Trip" : "Quorvik/Trips/Summer Trip");
        if (template == null)
        {
            Debug.LogError($"{SandboxName}: the trip's template is missing", this);
            enabled = false;
            return;
        }
        var trip = Instantiate(template);
        trip.name = template.name;
        Builder = trip.GetComponent<TripBuilder>();
        foreach (var layer in trip.GetComponentsInChildren<ParallaxLayer>()) layer.CameraTransform = View.transform;
        GenerateTrip(Seed);
    }
}
