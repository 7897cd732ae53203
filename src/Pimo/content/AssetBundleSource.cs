using Engine;

namespace PimoCore.AssetBundles;

/// <summary>
/// What every bundle source reports while it works, kept in one place: the bundle, its name, why it failed and how
/// far it is; it is done once it stops waiting. A source sets these as its work goes on.
/// </summary>
public abstract class AssetBundleSource : CustomYieldInstruction
{
    /// <summary>The loaded bundle, or null (always null in download-only mode).</summary>
    public AssetBundle? assetBundle { get; protected set; }

    public string? assetBundleName { get; protected set; }

    /// <summary>Why the source failed; null or empty when it did not.</summary>
    public string? error { get; protected set; }

    /// <summary>The source's progress while working, 1 after success, -1 after failure.</summary>
    public float progress { get; protected set; }

    /// <summary>Whether the source is still working; a routine waiting on it waits while this is true.</summary>
    protected bool Working { get; set; }

    public override bool keepWaiting => Working;

    public bool isDone => !keepWaiting;
}
