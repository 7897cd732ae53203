using Engine;

namespace PimoUtils;

/// <summary>A behaviour that scales its object about the scale it found on first use.</summary>
public abstract class ScaleBehaviour : ScriptComponent
{
    public Vector3 InitialScale { get; set; }
    public bool IsInitialized { get; set; }
    public int FrameCount { get; set; }

    /// <summary>Once: takes the current local scale as the initial one.</summary>
    public void Init()
    {
        if (IsInitialized) return;
        InitialScale = transform.localScale;
        IsInitialized = true;
    }

    public void ResetInitialScale() => IsInitialized = false;
}
