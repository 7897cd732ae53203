namespace Quorvik.Driving;

/// <summary>What the truck's motor does: nothing, idles, drives or brakes.</summary>
public enum VehicleMotorState
{
    Off = 0,
    Neutral = 1,
    Gas = 2,
    Brake = 3,
}
