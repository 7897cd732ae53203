/*
 * Relays 2D physics callbacks to another object, so that its scripts can handle contacts of a
 * collider they don't sit on. Each callback passes its flag, its own method name and its argument
 * to Forward, which filters and sends.
 */
using Engine;
using Engine.Canvas;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Utils;

/// <summary>
/// Sends its object's contact and trigger notices on, by name and with the same argument, to the components of
/// another object. A contact beginning is always sent on.
/// </summary>
public class CollisionPassthrough : ScriptComponent
{
    [SerializeField] private ScriptComponent? m_TargetScript;
    /// <summary>
    /// Flags set here are held back; with none set, everything is forwarded.
    /// </summary>
    [SerializeField] private MessageFlags m_SkipMessages;

    public ScriptComponent? TargetScript { get => m_TargetScript; set => m_TargetScript = value; }

    public MessageFlags SkipMessages { get => m_SkipMessages; set => m_SkipMessages = value; }

    private void Forward(MessageFlags flag, string notice, object argument)
    {
        // Without a target, notices are dropped. The begin flag is tested first, so setting it in
        // the skip mask has no effect.
        if (m_TargetScript == null || (flag != MessageFlags.ContactBegin && (m_SkipMessages & flag) != 0)) return;
        // The target script only locates the object: any component there with a method of that
        // name receives the call, and having none is no error.
        m_TargetScript.sceneObject.SendMessage(notice, argument, SendMessageOptions.DontRequireReceiver);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Forward(MessageFlags.ContactBegin, nameof(OnCollisionEnter2D), collision);

    protected override void OnCollisionStay2D(Collision2D collision) => Forward(MessageFlags.ContactStay, nameof(OnCollisionStay2D), collision);

    protected override void OnCollisionExit2D(Collision2D collision) => Forward(MessageFlags.ContactEnd, nameof(OnCollisionExit2D), collision);

    protected override void OnTriggerEnter2D(Collider2D other) => Forward(MessageFlags.TriggerBegin, nameof(OnTriggerEnter2D), other);

    protected override void OnTriggerStay2D(Collider2D other) => Forward(MessageFlags.TriggerStay, nameof(OnTriggerStay2D), other);

    protected override void OnTriggerExit2D(Collider2D other) => Forward(MessageFlags.TriggerEnd, nameof(OnTriggerExit2D), other);
}
