using Engine;
using PimoPlayset.Sensing;
using PimoPlayset.Sockets;
using PimoSignalFlow;

namespace Pimo.Sandbox;

/// <summary>
/// The plate cupboard's switch: a tap packs the plates on it away one by one, and a tap on the empty cupboard brings
/// them out again one by one. The stack components do the work; this only says which way it goes.
/// </summary>
public sealed class GardenPlateRack : ScriptComponent
{
    public enum Modes
    {
        Resting = 0,
        Packing = 1,
        Unpacking = 2,
    }

    private PackableStack? _stack;
    private Socket? _storage;
    private PassiveTouchSensor? _sensor;

    public Modes Mode { get; set; }

    public PackableStack? Stack => _stack;

    public Socket? Storage => _storage;

    public void Setup(PackableStack stack, Socket storage, PassiveTouchSensor sensor)
    {
        _stack = stack;
        _storage = storage;
        _sensor = sensor;
    }

    protected override void OnEnable()
    {
        if (_sensor != null) _sensor.OnTap += Switch;
    }

    protected override void OnDisable()
    {
        if (_sensor != null) _sensor.OnTap -= Switch;
    }

    /// <summary>Packs what stands on the cupboard, else brings out what is stored in it.</summary>
    public void Switch()
    {
        if (_stack?.Socket is not { } socket || _storage == null) return;
        Mode = !socket.IsEmpty && Mode != Modes.Packing ? Modes.Packing : !_storage.IsEmpty ? Modes.Unpacking : Modes.Resting;
    }

    /// <summary>Ends a packing once the cupboard top is bare, and an unpacking once the last plate is fully out.</summary>
    protected override void Update()
    {
        if (_stack?.Socket is not { } socket || _storage == null) return;
        if (Mode == Modes.Packing && socket.IsEmpty) Mode = Modes.Resting;
        if (Mode == Modes.Unpacking && _storage.IsEmpty && _stack.Progress == 0f) Mode = Modes.Resting;
    }
}

/// <summary>A condition read from the plate cupboard.</summary>
public sealed class GardenRackCondition : ScriptComponent, IBoolProvider
{
    public GardenPlateRack? Rack { get; set; }

    public Func<GardenPlateRack, bool>? Test { get; set; }

    public bool Value => Rack != null && Test != null && Test(Rack);
}
