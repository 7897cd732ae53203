namespace Quorvik;

/// <summary>The read side of the title's story.</summary>
public interface IStory
{
    MachineType Machine { get; }

    BlueprintType Blueprint { get; }

    VehicleType Vehicle { get; }

    /// <summary>How much of the building stands, 0 to 1.</summary>
    float BuildingSiteProgress { get; }

    int BuildingPaintIndex { get; }
}

/// <summary>Something of one machine type (a variant under a machine multiplexer).</summary>
public interface IMachine
{
    MachineType MachineType { get; }
}

/// <summary>Something of one vehicle type (a truck under a vehicle multiplexer).</summary>
public interface IVehicle
{
    VehicleType VehicleType { get; }
}

/// <summary>Something of one blueprint type (a building, or a variant under a blueprint multiplexer).</summary>
public interface IBlueprint
{
    BlueprintType BlueprintType { get; }
}
