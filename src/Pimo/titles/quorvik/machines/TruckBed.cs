namespace Quorvik.Machines;

/// <summary>The truck bed of the scene: the enabled bed component of the loaded scenes.</summary>
public static class TruckBed
{
    public static ITruckBed? Current => SceneRoots.FindBelow<ITruckBed>();
}
