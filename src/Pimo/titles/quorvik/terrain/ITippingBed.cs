namespace Quorvik.Terrain;

/// <summary>
/// The truck bed that carries a ground as its load: the ground finds it among its ancestors, spills dirt with the
/// bed's turning and, while the bed is up, pours its load out at the bed's angle.
/// </summary>
public interface ITippingBed
{
    /// <summary>The bed is raised to pour.</summary>
    bool IsUp { get; }

    /// <summary>The bed's angle, in degrees.</summary>
    float Angle { get; }

    /// <summary>How fast the bed turns, in degrees a second.</summary>
    float AngularVelocity { get; }
}
