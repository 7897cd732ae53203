using Engine;
using PimoPlayset.Toggles;

namespace Pimo.Sandbox;

/// <summary>Plays a sound when its toggle switches: the one named for the child now shown (the last name for children past the list).</summary>
public sealed class GardenToggleSound : ScriptComponent
{
    private Toggle? _subscribed;

    public Toggle? Toggle { get; set; }

    public string[] SoundNames { get; set; } = ["Swish"];

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Toggle == null) return;
        Toggle.DidToggle += OnToggle;
        _subscribed = Toggle;
    }

    protected override void OnDisable() => Unsubscribe();

    private void OnToggle(Toggle toggle)
    {
        if (SoundNames.Length == 0) return;
        string name = SoundNames[Math.Min(toggle.ActiveIndex, SoundNames.Length - 1)];
        GetComponentInParent<GardenSounds>()?.Play(name, 0.8f);
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.DidToggle -= OnToggle;
        _subscribed = null;
    }
}

/// <summary>The little hop a cloth change gives what stands on the table.</summary>
public sealed class ClothHop : ScriptComponent, PimoSignalFlow.IVectorProvider
{
    public Vector3 Value => new(0f, 9f, 0f);
}
