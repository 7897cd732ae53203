using Engine.Physics;

namespace Engine;

public partial class ScriptComponent
{
    internal static readonly ScriptCallback TriggerEnterCallback =
        ScriptCallbacks.Define(nameof(OnTriggerEnter), null, false, typeof(Collider));

    internal static readonly ScriptCallback TriggerStayCallback =
        ScriptCallbacks.Define(nameof(OnTriggerStay), null, false, typeof(Collider));

    internal static readonly ScriptCallback TriggerExitCallback =
        ScriptCallbacks.Define(nameof(OnTriggerExit), null, false, typeof(Collider));

    /// <summary>Called after the physics step in which a 3D trigger and another 3D collider started to overlap.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called after every physics step in which they still overlap.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>Called after the physics step in which they stopped overlapping (or one of them went away).</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void InvokeTrigger(ScriptCallback which, Collider other)
    {
        if (ReferenceEquals(which, TriggerEnterCallback)) OnTriggerEnter(other);
        else if (ReferenceEquals(which, TriggerStayCallback)) OnTriggerStay(other);
        else OnTriggerExit(other);
    }
}
