using PimoAudio;

namespace Quorvik.Terrain;

/// <summary>What the trip asks of the truck: where it stands, and to measure its drivable world again.</summary>
public interface ITripVehicle
{
    Engine.Vector2 Position { get; }

    void SetPosition(Engine.Vector2 position);

    /// <summary>The road bounds changed: the truck measures its drivable area again.</summary>
    void RecalculateDrivableArea();

    /// <summary>The truck plays music.</summary>
    bool HasMusic => false;

    /// <summary>The player of the truck's music, none when the music has no player.</summary>
    AudioPlayer? MusicPlayer => null;

    /// <summary>The name of the music's object, for the volume page.</summary>
    string MusicName => "";

    /// <summary>The truck has its engine sound.</summary>
    bool HasVehicleAudio => false;

    /// <summary>The gain of the truck's engine sound.</summary>
    float VehicleAudioGain { get => 0f; set { } }
}
