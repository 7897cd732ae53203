/*
 * Stages of a trunk's swing; Unknown, the default before Awake, blocks neither Open nor Close.
 */
namespace Quorvik.Driving;

public enum VehicleTrunkState
{
    Unknown = 0,
    Closed = 1,
    Closing = 2,
    Open = 3,
    Opening = 4,
}
