using PimoPlayset.Proximity;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>A point that characters look at (a piece carries one); only active targets are looked at.</summary>
public interface ILookTarget : IProximityPoint
{
    bool IsActive { get; }
}
