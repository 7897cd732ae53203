namespace Quorvik.Driving;

/// <summary>What started a rev of the truck's engine.</summary>
public enum VehicleAudioRevType
{
    Unknown = 0,
    Drag = 1,
    Motor = 2,
}
