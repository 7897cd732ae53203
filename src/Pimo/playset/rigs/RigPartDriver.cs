using Engine;

namespace PimoPlayset.Rigs;

/// <summary>
/// The shared life of a part-driver component: while enabled it is registered with the first <see cref="RigDriver"/>
/// on its object or its ancestors (found once and kept), and it leaves that rig when disabled.
/// </summary>
public abstract class RigPartDriver : ScriptComponent, IPartDriver
{
    private RigDriver? m_RigDriver;
    private RigDriver? _registeredWith;

    int IPartDriver.DriverPriority => Priority;

    /// <summary>The driver's place in its rig's update: higher first.</summary>
    protected abstract int Priority { get; }

    public abstract void UpdateDriver();

    /// <summary>The rig this driver belongs to: the first rig driver on its object or ancestors, looked up until found.</summary>
    public RigDriver? RigDriver
    {
        get
        {
            if (m_RigDriver == null) m_RigDriver = RigDriver.Find(this);
            return m_RigDriver;
        }
        set => Rejoin(() => m_RigDriver = value);
    }

    /// <summary>Whether the driver is registered with a rig now.</summary>
    public bool IsRegistered => _registeredWith != null;

    protected override void OnEnable() => Join();

    protected override void OnDisable() => Leave();

    /// <summary>
    /// Changes what decides the driver's place (its priority or its rig): it leaves its rig, the change is made, and it
    /// joins again only while enabled and active, which puts it in its new place.
    /// </summary>
    protected void Rejoin(Action change)
    {
        Leave();
        change();
        if (isActiveAndEnabled) Join();
    }

    /// <summary>The component set, else the one of its kind on the driver's own object, looked up only the first time.</summary>
    protected T? LookUpOnce<T>(ref T? field, ref bool looked) where T : Component
    {
        // Compared as an engine object, so a destroyed component counts as none.
        if ((EngineObject?)field == null && !looked)
        {
            looked = true;
            field = GetComponent<T>();
        }
        return field;
    }

    /// <summary>Sets a driver's priority: a new value re-places it in its rig (only while enabled and active), the same value changes nothing.</summary>
    protected void ChangePriority(ref int priority, int value)
    {
        if (value == priority) return;
        Leave();
        priority = value;
        if (isActiveAndEnabled) Join();
    }

    private void Join()
    {
        Leave();
        if (RigDriver is not { } rig) return;
        rig.Add(this);
        _registeredWith = rig;
    }

    private void Leave()
    {
        _registeredWith?.Remove(this);
        _registeredWith = null;
    }
}
