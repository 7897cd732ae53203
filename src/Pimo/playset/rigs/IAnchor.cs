namespace PimoPlayset.Rigs;

/// <summary>Where a part hangs on a dock; raises <see cref="OnDidApplyAnchor"/> after each follow.</summary>
public interface IAnchor
{
    IDock? Dock { get; }

    event Action<IAnchor>? OnDidApplyAnchor;
}
