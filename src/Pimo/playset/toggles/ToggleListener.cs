#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Utils.PropertyAttributes;
using PimoSignalFlow;

namespace PimoPlayset.Toggles;

/// <summary>What the toggle listeners share: a subscription to their toggle's switch while enabled.</summary>
public abstract class ToggleListener : ScriptComponent
{
    [SerializeField] private Toggle? m_Toggle;

    private Action<Toggle>? _onToggle;
    private Toggle? _subscribed;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_Toggle == null) return;
        _onToggle ??= OnDidToggle;
        m_Toggle.DidToggle += _onToggle;
        _subscribed = m_Toggle;
    }

    protected override void OnDisable() => Unsubscribe();

    protected abstract void OnDidToggle(Toggle toggle);

    private void Unsubscribe()
    {
        if (_subscribed is { } toggle && _onToggle != null) toggle.DidToggle -= _onToggle;
        _subscribed = null;
    }
}

/// <summary>On every switch, gives the force provider's vector to each force routing on its own object.</summary>
public class ForceOnToggle : ToggleListener
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IVectorProvider))] private ScriptComponent? m_Force;

    private ForceRouting[]? m_ForceRoutings;

    public IVectorProvider? Force
    {
        get => m_Force as IVectorProvider;
        set => m_Force = value as ScriptComponent;
    }

    public ForceRouting[] ForceRoutings => m_ForceRoutings ??= GetComponents<ForceRouting>();

    public void ApplyForce(IVectorProvider? force)
    {
        if (force == null) return;
        Vector3 v = force.Value;
        foreach (var routing in ForceRoutings)
            if (routing != null) routing.ApplyForce(new Vector2(v.x, v.y));
    }

    protected override void OnDidToggle(Toggle toggle) => ApplyForce(Force);
}

/// <summary>On a switch, removes its key from its router: after the first switch that key reaches no toggle until the router is cleared.</summary>
public class RemoveRouterKeyOnToggle : ToggleListener
{
    [SerializeField] private ToggleRouter? m_Router;
    [SerializeField, Subclass(typeof(ToggleIdentifier))] private string? m_Key;

    public ToggleRouter? Router { get => m_Router; set => m_Router = value; }

    public string? Key { get => m_Key; set => m_Key = value; }

    protected override void OnDidToggle(Toggle toggle)
    {
        if (m_Router != null) m_Router.Remove(m_Key);
    }
}

/// <summary>When disabled, puts its toggle back on its starting index (with the switch notice when that changes it).</summary>
public class ResetToggleOnDisable : ScriptComponent
{
    [SerializeField] private Toggle? m_Toggle;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }

    protected override void Reset()
    {
        if (m_Toggle == null) m_Toggle = GetComponent<Toggle>();
    }

    protected override void OnDisable() => ResetToggle(m_Toggle);

    public static void ResetToggle(Toggle? toggle)
    {
        if (toggle != null) toggle.ActiveIndex = toggle.StartingIndex;
    }
}

/// <summary>When disabled, clears its router (which brings back the keys its routings give).</summary>
public class ResetToggleRouterOnDisable : ScriptComponent
{
    [SerializeField] private ToggleRouter? m_ToggleRouter;

    public ToggleRouter? ToggleRouter { get => m_ToggleRouter; set => m_ToggleRouter = value; }

    protected override void Reset()
    {
        if (m_ToggleRouter == null) m_ToggleRouter = GetComponent<ToggleRouter>();
    }

    protected override void OnDisable() => ResetToggleRouter(m_ToggleRouter);

    public static void ResetToggleRouter(ToggleRouter? router)
    {
        if (router != null) router.Clear();
    }
}
