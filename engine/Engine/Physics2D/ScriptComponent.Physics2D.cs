using Engine.Physics2D;

namespace Engine;

public partial class ScriptComponent
{
    internal static readonly ScriptCallback CollisionEnter2DCallback =
        ScriptCallbacks.Define(nameof(OnCollisionEnter2D), null, false, typeof(Collision2D));

    internal static readonly ScriptCallback CollisionStay2DCallback =
        ScriptCallbacks.Define(nameof(OnCollisionStay2D), null, false, typeof(Collision2D));

    internal static readonly ScriptCallback CollisionExit2DCallback =
        ScriptCallbacks.Define(nameof(OnCollisionExit2D), null, false, typeof(Collision2D));

    internal static readonly ScriptCallback TriggerEnter2DCallback =
        ScriptCallbacks.Define(nameof(OnTriggerEnter2D), null, false, typeof(Collider2D));

    internal static readonly ScriptCallback TriggerStay2DCallback =
        ScriptCallbacks.Define(nameof(OnTriggerStay2D), null, false, typeof(Collider2D));

    internal static readonly ScriptCallback TriggerExit2DCallback =
        ScriptCallbacks.Define(nameof(OnTriggerExit2D), null, false, typeof(Collider2D));

    internal static readonly ScriptCallback JointBreak2DCallback =
        ScriptCallbacks.Define(nameof(OnJointBreak2D), null, false, typeof(Joint2D));

    /// <summary>Called after the physics step in which this object's collider started touching another.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>Called after every physics step in which the colliders still touch.</summary>
    protected virtual void OnCollisionStay2D(Collision2D collision) { }

    /// <summary>Called after the physics step in which the colliders stopped touching.</summary>
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Called after the physics step in which a trigger and another collider started to overlap.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Called after every physics step in which they still overlap.</summary>
    protected virtual void OnTriggerStay2D(Collider2D other) { }

    /// <summary>Called after the physics step in which they stopped overlapping.</summary>
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Called when a joint on this object broke under more than its break force or torque.</summary>
    protected virtual void OnJointBreak2D(Joint2D brokenJoint) { }

    internal void InvokeCollision2D(ScriptCallback which, Collision2D collision)
    {
        if (ReferenceEquals(which, CollisionEnter2DCallback)) OnCollisionEnter2D(collision);
        else if (ReferenceEquals(which, CollisionStay2DCallback)) OnCollisionStay2D(collision);
        else OnCollisionExit2D(collision);
    }

    internal void InvokeTrigger2D(ScriptCallback which, Collider2D other)
    {
        if (ReferenceEquals(which, TriggerEnter2DCallback)) OnTriggerEnter2D(other);
        else if (ReferenceEquals(which, TriggerStay2DCallback)) OnTriggerStay2D(other);
        else OnTriggerExit2D(other);
    }

    internal void InvokeJointBreak2D(Joint2D joint) => OnJointBreak2D(joint);
}
