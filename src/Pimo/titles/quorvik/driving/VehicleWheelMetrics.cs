namespace Quorvik.Driving;

/// <summary>The wheels' heights over the road: average, highest and lowest.</summary>
public readonly record struct VehicleWheelMetrics(float AverageRoadAltitude, float MaxRoadAltitude, float MinRoadAltitude)
{
    /// <summary>
    /// The metrics of a truck's wheels. A truck without wheels has no height over the road: its average is
    /// infinite, as for a wheel with no road below, so nothing takes it for a truck on the ground.
    /// </summary>
    public static VehicleWheelMetrics Of(VehicleController vehicle)
    {
        var wheels = vehicle.Wheels;
        if (wheels.Count == 0) return new VehicleWheelMetrics(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
        var sum = 0f;
        var max = float.NegativeInfinity;
        var min = float.PositiveInfinity;
        foreach (var wheel in wheels)
        {
            var h = wheel.RoadAltitude;
            sum += h;
            max = Math.Max(max, h);
            min = Math.Min(min, h);
        }
        return new VehicleWheelMetrics(sum / wheels.Count, max, min);
    }
}
