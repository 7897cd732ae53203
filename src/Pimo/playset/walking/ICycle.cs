namespace PimoPlayset.Walking;

/// <summary>Something moved round a loop by its phase, 0 to 1.</summary>
public interface ICycle
{
    float Phase { get; set; }
}

/// <summary>How much of a motion shows, from its rest pose (0) to the full motion (1).</summary>
public interface IBlend
{
    float Blend { get; set; }
}
