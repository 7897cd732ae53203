#pragma warning disable CS0649 // wiring and constants are written by scene data
using Engine;

namespace PimoSignalFlow;

/// <summary>
/// A component that acts on the signals of one provider. It is registered with its provider from its enabling to
/// its disabling, and also from any write of <see cref="SignalProvider"/> on, enabled or not; never twice with one
/// provider. Derived components override <see cref="OnSignal"/>; one that overrides a hook calls the base hook.
/// </summary>
public class SignalReceiver : ScriptComponent
{
    [SerializeField, OlderKey("m_UpdateProvider"), DataReceiver(typeof(ScriptComponent), typeof(ISignalProvider))]
    private ScriptComponent? m_SignalProvider;

    private Action? _handler;

    private Action Handler => _handler ??= OnSignal;

    public ISignalProvider? SignalProvider
    {
        get => m_SignalProvider as ISignalProvider;
        set
        {
            Unsubscribe(SignalProvider);
            m_SignalProvider = Wiring.AsComponent(value);
            Subscribe(SignalProvider);
        }
    }

    /// <summary>Called for every signal of the provider.</summary>
    public virtual void OnSignal() { }

    protected override void OnEnable() => Subscribe(SignalProvider);

    protected override void OnDisable() => Unsubscribe(SignalProvider);

    private void Subscribe(ISignalProvider? provider)
    {
        if (provider is null) return;
        provider.Signal -= Handler;
        provider.Signal += Handler;
    }

    private void Unsubscribe(ISignalProvider? provider)
    {
        if (provider is null) return;
        provider.Signal -= Handler;
    }
}

/// <summary>Raises <see cref="Signal"/> each time it becomes enabled.</summary>
public sealed class SignalOnEnable : ScriptComponent, ISignalProvider
{
    [Signal] public event Action? Signal;

    protected override void OnEnable() => Signal?.Invoke();
}

/// <summary>Raises <see cref="Signal"/> once, when it starts (before its first per-frame pass).</summary>
public sealed class SignalOnStart : ScriptComponent, ISignalProvider
{
    [Signal] public event Action? Signal;

    protected override void Start() => Signal?.Invoke();
}

/// <summary>Raises <see cref="Signal"/> once per frame, in the per-frame pass.</summary>
public sealed class SignalOnUpdate : ScriptComponent, ISignalProvider
{
    [Signal] public event Action? Signal;

    protected override void Update() => Signal?.Invoke();
}

/// <summary>
/// Relays the signals of any of several providers. A provider listed twice relays once per signal; the combiner
/// never relays to itself. An entry that is set but is not a signal provider is a configuration error: enabling,
/// disabling or clearing fails at that entry.
/// </summary>
public sealed class SignalCombiner : ScriptComponent, ISignalProvider
{
    [SerializeField, OlderKey("m_UpdateProviders"), DataReceiver(typeof(ScriptComponent), typeof(ISignalProvider))]
    private List<ScriptComponent?>? m_SignalProviders;

    private Action? _relay;

    [Signal] public event Action? Signal;

    private Action Relay => _relay ??= RaiseSignal;

    public List<ScriptComponent?> SignalProviders => m_SignalProviders ??= [];

    private void RaiseSignal() => Signal?.Invoke();

    public void Add(ISignalProvider? provider)
    {
        if (provider is null || ReferenceEquals(provider, this)) return;
        if (Wiring.AsComponent(provider) is not { } component) return;
        SignalProviders.Add(component);
        Subscribe(component);
    }

    public void Remove(ISignalProvider? provider)
    {
        if (provider is null) return;
        int at = SignalProviders.FindIndex(e => ReferenceEquals(e, provider));
        if (at >= 0) SignalProviders.RemoveAt(at);
        Unsubscribe(provider as ScriptComponent);
    }

    public void Clear()
    {
        foreach (var entry in SignalProviders) Unsubscribe(entry);
        SignalProviders.Clear();
    }

    protected override void OnEnable()
    {
        foreach (var entry in SignalProviders) Subscribe(entry);
    }

    protected override void OnDisable()
    {
        foreach (var entry in SignalProviders) Unsubscribe(entry);
    }

    /// <summary>Editor validation: an entry that is not a signal provider takes the first one on its object, or none.</summary>
    public void Validate()
    {
        var list = SignalProviders;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } entry && entry.IsAlive() && entry is not ISignalProvider)
                list[i] = entry.sceneObject.GetComponent<ISignalProvider>() as ScriptComponent;
        }
    }

    private void Subscribe(ScriptComponent? entry)
    {
        if (entry is null || ReferenceEquals(entry, this)) return;
        var provider = (ISignalProvider)entry;
        provider.Signal -= Relay;
        provider.Signal += Relay;
    }

    private void Unsubscribe(ScriptComponent? entry)
    {
        if (entry is null) return;
        ((ISignalProvider)entry).Signal -= Relay;
    }
}

/// <summary>Relays a signal only while its condition holds; with no condition it is closed.</summary>
public sealed class SignalGate : SignalReceiver, ISignalProvider, IBoolProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IBoolProvider))]
    private ScriptComponent? m_BoolProvider;

    [Signal] public event Action? Signal;

    public IBoolProvider? BoolProvider => m_BoolProvider as IBoolProvider;

    public bool BoolValue => BoolProvider is { } provider && provider.Value;

    [DataProvider] bool IBoolProvider.Value => BoolValue;

    public override void OnSignal()
    {
        if (BoolValue) Signal?.Invoke();
    }
}

/// <summary>A constant condition.</summary>
public sealed class SerializedBool : ScriptComponent, IBoolProvider
{
    [SerializeField] private bool m_BoolValue;

    public bool BoolValue
    {
        get => m_BoolValue;
        set => m_BoolValue = value;
    }

    [DataProvider] public bool Value => m_BoolValue;
}

/// <summary>A constant count; read as a float it is the count converted.</summary>
public sealed class SerializedInt : ScriptComponent, IIntProvider, IFloatProvider
{
    [SerializeField] private int m_IntValue;

    [DataProvider] int IIntProvider.Value => m_IntValue;

    [DataProvider] float IFloatProvider.Value => m_IntValue;
}

/// <summary>A constant scalar.</summary>
public sealed class SerializedFloat : ScriptComponent, IFloatProvider
{
    [SerializeField] private float m_FloatValue;

    [DataProvider] public float Value => m_FloatValue;
}
