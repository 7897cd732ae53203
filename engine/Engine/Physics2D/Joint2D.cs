using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// Ties its object's body to <see cref="connectedBody"/> (or to a fixed point in the world when there is none).
/// Disabling the component lets go; enabling it holds again. A joint may break when pulled harder than its
/// break force or twisted harder than its break torque; it then tells its object and destroys itself.
/// </summary>
[RequireComponent(typeof(Rigidbody2D))]
public abstract class Joint2D : Behaviour, ISerializationCallbacks
{
    [SerializeField] private Rigidbody2D? m_ConnectedBody;
    [SerializeField] private bool m_EnableCollision;
    [SerializeField] private float m_BreakForce = float.PositiveInfinity;
    [SerializeField] private float m_BreakTorque = float.PositiveInfinity;

    private Joint? _joint;
    private Rigidbody2D? _own;
    private Rigidbody2D? _other;
    private Vector2 _reactionForce;
    private float _reactionTorque;

    protected Joint2D() { }

    /// <summary>The other body; null ties this one to the world.</summary>
    public Rigidbody2D? connectedBody
    {
        get => m_ConnectedBody.IsAlive() ? m_ConnectedBody : null;
        set
        {
            if (ReferenceEquals(m_ConnectedBody, value)) return;
            m_ConnectedBody = value;
            Rebuild();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => m_EnableCollision;
        set
        {
            if (m_EnableCollision == value) return;
            m_EnableCollision = value;
            ApplyCollideConnected();
        }
    }

    public float breakForce
    {
        get => m_BreakForce;
        set
        {
            if (FiniteGuard.AcceptLimit(this, nameof(breakForce), value)) m_BreakForce = value;
        }
    }

    public float breakTorque
    {
        get => m_BreakTorque;
        set
        {
            if (FiniteGuard.AcceptLimit(this, nameof(breakTorque), value)) m_BreakTorque = value;
        }
    }

    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    /// <summary>The force the joint applied in the last step.</summary>
    public Vector2 reactionForce => _reactionForce;

    /// <summary>The torque the joint applied in the last step.</summary>
    public float reactionTorque => _reactionTorque;

    public Vector2 GetReactionForce(float timeStep) =>
        _joint is null || timeStep <= 0f ? Vector2.zero : PhysicsWorld2D.Convert(_joint.GetReactionForce(1f / timeStep));

    public float GetReactionTorque(float timeStep) =>
        _joint is null || timeStep <= 0f ? 0f : _joint.GetReactionTorque(1f / timeStep);

    void ISerializationCallbacks.OnBeforeSerialize() { }

    // Data read from a file (or copied) never passes the setters; its numbers are checked here instead.
    void ISerializationCallbacks.OnAfterDeserialize() => FiniteGuard.CheckStored(this);

    // ---------------------------------------------------------------- for the kinds

    /// <summary>Makes the solver joint between <paramref name="a"/> (the connected body or the world) and <paramref name="b"/> (this body).</summary>
    internal abstract Joint Create(Body a, Body b);

    /// <summary>Copies the component's settings onto the solver joint.</summary>
    internal virtual void Apply(Joint joint) { }

    internal Joint? solverJoint => _joint;

    internal Rigidbody2D? ownBody => _own;

    internal Rigidbody2D? otherBody => _other;

    /// <summary>Re-applies the settings (after a property changed) and wakes both bodies.</summary>
    protected internal void SettingsChanged()
    {
        if (_joint is null) return;
        Apply(_joint);
        WakeBodies();
    }

    /// <summary>Throws the solver joint away and makes it again with the current settings.</summary>
    protected internal void Rebuild()
    {
        if (_joint is null && !enabledState) return;
        DestroyJoint();
        if (enabledState) Build();
    }

    /// <summary>
    /// The setter of a joint setting, written once: a value whose numbers (<paramref name="numbers"/>) are not all
    /// finite is refused with an error naming the setting, and the old value stays; otherwise the value is stored
    /// and the solver joint follows, made again when <paramref name="rebuild"/> (the setting shapes the joint), else
    /// given the new settings. True when the value was stored.
    /// </summary>
    private protected bool SetGuarded<T>(ref T field, T value, string setting, ReadOnlySpan<float> numbers, bool rebuild = false)
    {
        if (!FiniteGuard.Accept(this, setting, numbers)) return false;
        field = value;
        if (rebuild) Rebuild();
        else SettingsChanged();
        return true;
    }

    /// <summary>The setter of a setting without numbers (a switch): stored, and the solver joint given it.</summary>
    private protected void SetSetting<T>(ref T field, T value)
    {
        field = value;
        SettingsChanged();
    }

    /// <summary>A point in this object's local space, in the solver frame of its body.</summary>
    internal AVector2 LocalOnOwn(Vector2 localPoint, Body body) =>
        body.GetLocalPoint(PhysicsWorld2D.Convert((Vector2)transform.TransformPoint(localPoint)));

    /// <summary>A point in the connected object's local space (or the world, without one), in the solver frame of body a.</summary>
    internal AVector2 LocalOnConnected(Vector2 point, Body a)
    {
        var world = _other is not null ? (Vector2)_other.transform.TransformPoint(point) : point;
        return a.GetLocalPoint(PhysicsWorld2D.Convert(world));
    }

    /// <summary>Where a point of this object's local space lies in the connected object's local space (or the world).</summary>
    internal Vector2 OwnPointInConnectedSpace(Vector2 localPoint)
    {
        var world = transform.TransformPoint(localPoint);
        return _other is not null ? (Vector2)_other.transform.InverseTransformPoint(world) : (Vector2)world;
    }

    // ---------------------------------------------------------------- lifecycle

    internal override void EngineEnable()
    {
        if (_joint is null) Build();
        if (_joint is null) return;
        _joint.Enabled = true;
        ApplyCollideConnected();
        WakeBodies();
    }

    internal override void EngineDisable()
    {
        if (_joint is null) return;
        _joint.Enabled = false;
        ApplyCollideConnected();
        WakeBodies();
    }

    internal override void EngineDestroy() => DestroyJoint();

    /// <summary>A joint destroyed this frame lets go at once rather than holding through the frame's later steps.</summary>
    internal void LeaveIfDestroyed()
    {
        if (isDestroyed) DestroyJoint();
    }

    internal void ForgetWorld()
    {
        _joint = null;
        _own = null;
        _other = null;
    }

    private void Build()
    {
        var own = GetComponent<Rigidbody2D>();
        if (own is null)
        {
            Debug.LogError($"{GetType().Name} on '{name}' needs a Rigidbody2D on the same object.", this);
            return;
        }
        _own = own;
        _other = connectedBody;
        var b = own.EnsureBody();
        own.PullTransform();
        Body a;
        if (_other is not null)
        {
            a = _other.EnsureBody();
            _other.PullTransform();
        }
        else
        {
            a = PhysicsWorld2D.ground;
        }
        if (ReferenceEquals(a, b))
        {
            Debug.LogError($"{GetType().Name} on '{name}' cannot join a body to itself.", this);
            return;
        }
        var joint = Create(a, b);
        joint.CollideConnected = m_EnableCollision || !enabledState;
        joint.Tag = this;
        Apply(joint);
        PhysicsWorld2D.world.Add(joint);
        _joint = joint;
        PhysicsWorld2D.Add(this);
        WakeBodies();
    }

    /// <summary>
    /// Whether the joined bodies may collide: as set while the joint holds, always while it is switched off (the
    /// solver would keep a disabled joint's bodies apart, so they would pass through each other). Their contacts
    /// are looked at again, so touching ones part or begin at the next step without waiting for a move.
    /// </summary>
    private void ApplyCollideConnected()
    {
        if (_joint is null) return;
        var collide = m_EnableCollision || !enabledState;
        if (_joint.CollideConnected == collide) return;
        _joint.CollideConnected = collide;
        Refilter(_joint.BodyA);
        Refilter(_joint.BodyB);
        WakeBodies();
    }

    private static void Refilter(Body? body)
    {
        if (body?.World is null) return;
        // The solver looks again at a fixture's contacts, and at what its box overlaps, when its filter
        // changes; it offers no other way from outside. Its filter is changed and put back.
        foreach (var f in body.FixtureList)
        {
            var category = f.CollisionCategories;
            f.CollisionCategories = ~category;
            f.CollisionCategories = category;
        }
    }

    private void DestroyJoint()
    {
        if (_joint is null) return;
        _joint.World?.Remove(_joint);
        _joint = null;
        PhysicsWorld2D.Remove(this);
        WakeBodies();
    }

    private void WakeBodies()
    {
        _own?.WakeUp();
        _other?.WakeUp();
    }

    /// <summary>A body is leaving the world: joints that hold it let go first.</summary>
    internal static void BodyGone(Rigidbody2D body)
    {
        foreach (var j in PhysicsWorld2D.joints.ToArray())
        {
            if (ReferenceEquals(j._own, body) || ReferenceEquals(j._other, body)) j.DestroyJoint();
        }
    }

    // Joints sat out for one step because their anchors lie on one point (see SitOutCoincidentAnchors).
    private static readonly List<Joint> SittingOut = new();

    /// <summary>
    /// Before a step: a joint that holds its anchors a distance apart (a rigid distance joint or spring, a rope)
    /// takes the direction from one anchor to the other, which the solver divides by their distance: anchors on
    /// one point (as a joint made with the connected anchor where its anchor is starts out, at rest or falling
    /// with its body) would turn both bodies into non-numbers. With the anchors that close the joint has nothing
    /// to push along anyway (the solver drops its speed constraint within its slop), so it sits out this step.
    /// </summary>
    internal static void SitOutCoincidentAnchors(List<Joint2D> joints)
    {
        for (var i = 0; i < joints.Count; i++)
        {
            var joint = joints[i]._joint;
            if (joint is null || !joint.Enabled) continue;
            if (joint is not RopeJoint && joint is not DistanceJoint { Frequency: <= 0f }) continue;
            if ((joint.WorldAnchorB - joint.WorldAnchorA).LengthSquared() > 1e-12f) continue;
            joint.Enabled = false;
            SittingOut.Add(joint);
        }
    }

    /// <summary>After the step: the joints that sat it out hold again.</summary>
    internal static void ResumeSittingOut()
    {
        for (var i = 0; i < SittingOut.Count; i++) SittingOut[i].Enabled = true;
        SittingOut.Clear();
    }

    /// <summary>After a step: records reaction forces and breaks the joints pulled past their limits.</summary>
    internal static void CheckBreaks(List<Joint2D> joints, float dt)
    {
        List<Joint2D>? broken = null;
        var inv = 1f / dt;
        foreach (var j in joints)
        {
            if (j._joint is null || !j._joint.Enabled) continue;
            j._reactionForce = PhysicsWorld2D.Convert(j._joint.GetReactionForce(inv));
            j._reactionTorque = j._joint.GetReactionTorque(inv);
            if (j._reactionForce.magnitude > j.m_BreakForce || MathF.Abs(j._reactionTorque) > j.m_BreakTorque)
                (broken ??= new List<Joint2D>()).Add(j);
        }
        if (broken is null) return;
        foreach (var j in broken)
        {
            j.DestroyJoint();
            if (j.isAttached) ScriptComponent.JointBreak2DCallback.InvokeOn(j.sceneObject, c => c.InvokeJointBreak2D(j));
            Destroy(j);
        }
    }
}

/// <summary>A joint with an anchor on each body.</summary>
public abstract class AnchoredJoint2D : Joint2D
{
    [SerializeField] private Vector2 m_Anchor;
    [SerializeField] private Vector2 m_ConnectedAnchor;
    [SerializeField] private bool m_AutoConfigureConnectedAnchor = true;

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector2 anchor
    {
        get => m_Anchor;
        set => SetGuarded(ref m_Anchor, value, nameof(anchor), [value.x, value.y], rebuild: true);
    }

    /// <summary>The joint's point in the connected object's local space (world space without a connected body).</summary>
    public Vector2 connectedAnchor
    {
        get => m_ConnectedAnchor;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(connectedAnchor), value)) return;
            m_ConnectedAnchor = value;
            m_AutoConfigureConnectedAnchor = false;
            Rebuild();
        }
    }

    /// <summary>On: the connected anchor is placed where the anchor is when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor
    {
        get => m_AutoConfigureConnectedAnchor;
        set => m_AutoConfigureConnectedAnchor = value;
    }

    /// <summary>Local anchors of the solver joint for bodies a (connected or world) and b (own).</summary>
    internal void Anchors(Body a, Body b, out AVector2 localA, out AVector2 localB)
    {
        if (m_AutoConfigureConnectedAnchor) m_ConnectedAnchor = OwnPointInConnectedSpace(m_Anchor);
        localB = LocalOnOwn(m_Anchor, b);
        localA = LocalOnConnected(m_ConnectedAnchor, a);
    }
}
