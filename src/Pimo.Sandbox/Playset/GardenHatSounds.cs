using Engine;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;

namespace Pimo.Sandbox;

/// <summary>The magic hat's sounds: a swish when it takes a piece it can change, a boing when the changed piece pops out.</summary>
public sealed class GardenHatSounds : ScriptComponent
{
    private MapPieceSpawnerDriver? _driver;
    private Socket? _socket;
    private GardenSounds? _sounds;
    private bool _wasArmed;

    public void Setup(MapPieceSpawnerDriver driver, Socket socket, GardenSounds sounds)
    {
        _driver = driver;
        _socket = socket;
        _sounds = sounds;
    }

    protected override void LateUpdate()
    {
        if (_driver == null || _socket == null || _sounds == null) return;
        bool armed = _driver.IsArmed;
        if (armed && !_wasArmed) _sounds.Play("Swish", 0.6f, 1.3f);
        if (!armed && _wasArmed && !_socket.IsEmpty) _sounds.Play("Boing", 0.6f, 1.1f);
        _wasArmed = armed;
    }
}
