using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// Puts its object under 2D physics. Colliders on the object and on its children (down to another body) make its
/// shape. Its pose is the object's world x, y and z rotation; after each step the result is written back.
/// Angles and turning speeds are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component, ISerializationCallbacks
{
    [SerializeField] private RigidbodyType2D m_BodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private bool m_Simulated = true;
    [SerializeField] private float m_Mass = 1f;
    [SerializeField] private float m_LinearDrag;
    [SerializeField] private float m_AngularDrag = 0.05f;
    [SerializeField] private float m_GravityScale = 1f;
    [SerializeField] private RigidbodyConstraints2D m_Constraints;
    [SerializeField] private bool m_UseCustomCenterOfMass;
    [SerializeField] private Vector2 m_CenterOfMass;
    [SerializeField] private CollisionDetectionMode2D m_CollisionDetection;

    private Body? _body;
    private bool _inWorld;
    private Affine2D _recorded;
    private bool _hasRecord;
    private bool _wrote;
    private float _recordedZ;
    private int _frameVersion;

    private bool _hasMovePosition;
    private Vector2 _movePosition;
    private bool _hasMoveRotation;
    private float _moveRotation;
    private AVector2 _kinematicVelocity;
    private float _kinematicAngular;
    private bool _restoreKinematic;
    private AVector2 _frozenPosition;
    private bool _refusedPose;

    void ISerializationCallbacks.OnBeforeSerialize() { }

    // Data read from a file (or copied) never passes the setters; its numbers are checked here instead.
    void ISerializationCallbacks.OnAfterDeserialize() => FiniteGuard.CheckStored(this);

    // ---------------------------------------------------------------- settings

    public RigidbodyType2D bodyType
    {
        get => m_BodyType;
        set
        {
            if (m_BodyType == value) return;
            m_BodyType = value;
            if (_body is null) return;
            // The solver drops the body's contacts on a type change, so a body made kinematic and then dynamic
            // again starts with a clean slate.
            _body.BodyType = ToSolver(value);
            UpdateMass();
            _body.Awake = true;
        }
    }

    public bool isKinematic
    {
        get => m_BodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off takes the body and its colliders out of the world (no contacts, no queries).</summary>
    public bool simulated
    {
        get => m_Simulated;
        set
        {
            if (m_Simulated == value) return;
            m_Simulated = value;
            UpdateInWorld();
        }
    }

    /// <summary>The body's mass; its colliders share it in proportion to their areas.</summary>
    public float mass
    {
        get => m_Mass;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(mass), value)) return;
            m_Mass = MathF.Max(value, 0.0001f);
            UpdateMass();
        }
    }

    /// <summary>Rotational inertia about the centre of mass, following from the mass and the shapes.</summary>
    public float inertia
    {
        get
        {
            if (_body is null || m_BodyType != RigidbodyType2D.Dynamic) return 0f;
            var lc = _body.LocalCenter;
            return _body.Inertia - _body.Mass * (lc.X * lc.X + lc.Y * lc.Y);
        }
        set
        {
            if (!FiniteGuard.Accept(this, nameof(inertia), value)) return;
            if (_body is null || m_BodyType != RigidbodyType2D.Dynamic || value <= 0f) return;
            var lc = _body.LocalCenter;
            _body.Inertia = value + _body.Mass * (lc.X * lc.X + lc.Y * lc.Y);
        }
    }

    /// <summary>The centre of mass in the body's local space; setting it overrides the one the shapes give.</summary>
    public Vector2 centerOfMass
    {
        get => _body is null ? m_CenterOfMass : PhysicsWorld2D.Convert(_body.LocalCenter);
        set
        {
            if (!FiniteGuard.Accept(this, nameof(centerOfMass), value)) return;
            m_UseCustomCenterOfMass = true;
            m_CenterOfMass = value;
            UpdateMass();
        }
    }

    public Vector2 worldCenterOfMass => _body is null ? (Vector2)transform.position : PhysicsWorld2D.Convert(_body.WorldCenter);

    public float drag
    {
        get => m_LinearDrag;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(drag), value)) return;
            m_LinearDrag = MathF.Max(0f, value);
            if (_body is not null) _body.LinearDamping = m_LinearDrag;
        }
    }

    public float angularDrag
    {
        get => m_AngularDrag;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(angularDrag), value)) return;
            m_AngularDrag = MathF.Max(0f, value);
            if (_body is not null) _body.AngularDamping = m_AngularDrag;
        }
    }

    public float gravityScale
    {
        get => m_GravityScale;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(gravityScale), value)) return;
            m_GravityScale = value;
            if (_body is not null) _body.IgnoreGravity = value != 1f;
        }
    }

    public RigidbodyConstraints2D constraints
    {
        get => m_Constraints;
        set
        {
            m_Constraints = value;
            if (_body is null) return;
            _body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            _frozenPosition = _body.Position;
        }
    }

    /// <summary>
    /// Discrete by default. While any body in the world is Continuous, the solver sweeps the moving bodies
    /// between steps against fixed colliders (it can only do so for all of them at once); that costs time and
    /// memory each step, so keep it for small fast bodies that must not pass through thin ground.
    /// </summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => m_CollisionDetection;
        set
        {
            if (m_CollisionDetection == value) return;
            m_CollisionDetection = value;
            continuousChanges++;
        }
    }

    /// <summary>Bumped whenever some body may have started or stopped asking for continuous detection.</summary>
    internal static int continuousChanges;

    internal bool wantsContinuous => _inWorld && m_CollisionDetection == CollisionDetectionMode2D.Continuous;

    public bool freezeRotation
    {
        get => (m_Constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? m_Constraints | RigidbodyConstraints2D.FreezeRotation : m_Constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    // ---------------------------------------------------------------- state

    /// <summary>The body's position (its object's world x and y).</summary>
    public Vector2 position
    {
        get => _body is null ? (Vector2)transform.position : PhysicsWorld2D.Convert(_body.Position);
        set
        {
            if (FiniteGuard.Accept(this, nameof(position), value)) Teleport(value, rotation);
        }
    }

    /// <summary>The body's rotation in degrees (its object's z rotation).</summary>
    public float rotation
    {
        get => _body is null ? transform.eulerAngles.z : _body.Rotation * Mathf.Rad2Deg;
        set
        {
            if (FiniteGuard.Accept(this, nameof(rotation), value)) Teleport(position, value);
        }
    }

    public Vector2 velocity
    {
        get => _body is null ? Vector2.zero : PhysicsWorld2D.Convert(_body.LinearVelocity);
        set
        {
            if (!FiniteGuard.Accept(this, nameof(velocity), value)) return;
            if (_body is null || m_BodyType == RigidbodyType2D.Static) return;
            _body.LinearVelocity = PhysicsWorld2D.Convert(value);
        }
    }

    /// <summary>Turning speed in degrees per second (counter-clockwise positive).</summary>
    public float angularVelocity
    {
        get => _body is null ? 0f : _body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(angularVelocity), value)) return;
            if (_body is null || m_BodyType == RigidbodyType2D.Static) return;
            _body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    public bool IsAwake() => _body is not null && _body.Awake;

    public bool IsSleeping() => !IsAwake();

    public void WakeUp()
    {
        if (_body is not null && m_BodyType != RigidbodyType2D.Static) _body.Awake = true;
    }

    public void Sleep()
    {
        if (_body is not null) _body.Awake = false;
    }

    // ---------------------------------------------------------------- moves and forces

    /// <summary>Moves the body to <paramref name="target"/> during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 target)
    {
        if (!FiniteGuard.Accept(this, nameof(MovePosition), target)) return;
        _hasMovePosition = true;
        _movePosition = target;
        PhysicsWorld2D.WillMove(this);
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees during the next step.</summary>
    public void MoveRotation(float angle)
    {
        if (!FiniteGuard.Accept(this, nameof(MoveRotation), angle)) return;
        _hasMoveRotation = true;
        _moveRotation = angle;
        PhysicsWorld2D.WillMove(this);
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Accept(this, nameof(AddForce), force) || !CanBePushed()) return;
        var f = PhysicsWorld2D.Convert(force);
        if (mode == ForceMode2D.Force) _body!.ApplyForce(f);
        else _body!.ApplyLinearImpulse(f);
    }

    public void AddRelativeForce(Vector2 relativeForce, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Accept(this, nameof(AddRelativeForce), relativeForce) || !CanBePushed()) return;
        AddForce(PhysicsWorld2D.Convert(_body!.GetWorldVector(PhysicsWorld2D.Convert(relativeForce))), mode);
    }

    /// <summary>A force (or impulse) at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Accept(this, nameof(AddForceAtPosition), force) ||
            !FiniteGuard.Accept(this, nameof(AddForceAtPosition) + " position", position) || !CanBePushed()) return;
        var f = PhysicsWorld2D.Convert(force);
        var p = PhysicsWorld2D.Convert(position);
        if (mode == ForceMode2D.Force) _body!.ApplyForce(f, p);
        else _body!.ApplyLinearImpulse(f, p);
    }

    /// <summary>A torque (or angular impulse) in the solver's units: radians, so an impulse of I·ω turns at ω rad/s.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!FiniteGuard.Accept(this, nameof(AddTorque), torque) || !CanBePushed()) return;
        if (mode == ForceMode2D.Force) _body!.ApplyTorque(torque);
        else _body!.ApplyAngularImpulse(torque);
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 point) =>
        _body is null ? Vector2.zero : PhysicsWorld2D.Convert(_body.GetLinearVelocityFromWorldPoint(PhysicsWorld2D.Convert(point)));

    /// <summary>The velocity of the body's material at a point in its local space.</summary>
    public Vector2 GetRelativePointVelocity(Vector2 relativePoint) =>
        _body is null ? Vector2.zero : PhysicsWorld2D.Convert(_body.GetLinearVelocityFromLocalPoint(PhysicsWorld2D.Convert(relativePoint)));

    public Vector2 GetRelativePoint(Vector2 relativePoint) =>
        _body is null ? relativePoint : PhysicsWorld2D.Convert(_body.GetWorldPoint(PhysicsWorld2D.Convert(relativePoint)));

    public Vector2 GetPoint(Vector2 point) =>
        _body is null ? point : PhysicsWorld2D.Convert(_body.GetLocalPoint(PhysicsWorld2D.Convert(point)));

    /// <summary>Whether any collider of this body touches <paramref name="collider"/>.</summary>
    public bool IsTouching(Collider2D collider) => collider.IsAlive() && ContactTracker.AreTouching(this, collider);

    private bool CanBePushed() => _body is not null && _inWorld && m_BodyType == RigidbodyType2D.Dynamic;

    // ---------------------------------------------------------------- solver side

    internal Body? body => _body;

    internal bool inWorld => _inWorld;

    /// <summary>Bumped whenever the body's frame moves, so colliders on it know to look again.</summary>
    internal int frameVersion => _frameVersion;

    /// <summary>How many parents the body's object has, as last measured by the world (which steps parents first).</summary>
    internal int hierarchyDepth;

    /// <summary>The body's place in the world's parents-first list.</summary>
    internal int order;

    /// <summary>The step the world last took this body into its list of bodies to work on.</summary>
    internal int activeStep;

    /// <summary>Whether the body was awake going into the last step it was worked on in.</summary>
    internal bool awakeBeforeStep;

    private PhysicsLink? _link;

    // The solver body, made with the component and outside any world until the body is first needed: a pooled
    // object's first time out makes no garbage for it.
    private Body? _unborn = new();

    // The link to its object, made with the component, for an object that has none when the body first goes in.
    private PhysicsLink? _firstLink = new();

    // The colliders that move onto the body as it is made, found again each time without garbage.
    private readonly List<Collider2D> _found = new(1);

    internal Body EnsureBody()
    {
        if (_body is not null) return _body;
        var world = PhysicsWorld2D.world;
        var pos = transform.position;
        // The solver body made with the component goes into the world now, set up as the world's own factory
        // would and added last, as that does, so the solver meets it in the same order.
        _body = _unborn ?? new Body();
        _unborn = null;
        _body.Position = new AVector2(pos.x, pos.y);
        _body.Rotation = transform.eulerAngles.z * Mathf.Deg2Rad;
        _body.BodyType = ToSolver(m_BodyType);
        world.Add(_body);
        _body.Tag = this;
        _body.Enabled = false;
        _body.LinearDamping = m_LinearDrag;
        _body.AngularDamping = m_AngularDrag;
        _body.IgnoreGravity = m_GravityScale != 1f;
        _body.FixedRotation = freezeRotation;
        _frozenPosition = _body.Position;
        Record();
        _link = PhysicsLink.Join(this, ref _firstLink);
        PhysicsWorld2D.Add(this);
        PhysicsWorld2D.BodiesChanged();
        // Colliders already on this object or below move onto the new body at once, so its mass and shape are
        // right before the next step or query.
        GetComponentsInChildren(true, _found);
        foreach (var c in _found)
        {
            c.MarkReattach();
            c.Sync(false);
        }
        _found.Clear();
        // A body with no shapes gets its mass from nothing that attaches: it takes the set one now.
        UpdateMass();
        return _body;
    }

    internal override void EngineEnable()
    {
        EnsureBody();
        UpdateInWorld();
    }

    internal override void EngineDisable() => UpdateInWorld();

    internal override void EngineDestroy()
    {
        if (_body is null) return;
        Joint2D.BodyGone(this);
        PhysicsWorld2D.Remove(this);
        // Its colliders move first (to the next body up, or into the world as fixed parts), while this body is
        // still there to take their shapes off.
        foreach (var c in PhysicsWorld2D.colliders.ToArray())
        {
            if (!ReferenceEquals(c.attachedRaw, this) || !c.sceneObject.IsAlive()) continue;
            c.MarkReattach();
            c.Sync(false);
        }
        if (_body.World is not null) _body.World.Remove(_body);
        _body = null;
        _inWorld = false;
        _link?.Leave(this);
        _link = null;
        continuousChanges++;
        PhysicsWorld2D.BodiesChanged();
    }

    /// <summary>
    /// A body destroyed this frame leaves the world at once: its joints let go, and colliders that live on (on
    /// objects still alive) move to the next body up or into the world, as at the end of the frame.
    /// </summary>
    internal void LeaveIfDestroyed()
    {
        if (_body is not null && isDestroyed) EngineDestroy();
    }

    internal void ForgetWorld()
    {
        _body = null;
        _inWorld = false;
        _link?.Leave(this);
        _link = null;
    }

    private void UpdateInWorld()
    {
        if (_body is null) return;
        var want = m_Simulated && enabledState && !isDestroyed;
        if (want == _inWorld) return;
        _inWorld = want;
        continuousChanges++;
        if (want) PullTransform(force: true);
        _body.Enabled = want;
    }

    /// <summary>Recomputes mass and inertia after a change of mass, shapes or type.</summary>
    internal void UpdateMass()
    {
        if (_body is null || m_BodyType != RigidbodyType2D.Dynamic) return;
        var area = 0f;
        foreach (var f in _body.FixtureList) area += f.Shape.MassData.Area;
        // Spread the body's mass over its shapes by area; a body of edges only still gets its mass.
        var density = area > 0f ? m_Mass / area : 0f;
        foreach (var f in _body.FixtureList) f.Shape.Density = density;
        _body.ResetMassData();
        if (area <= 0f) _body.Mass = m_Mass;
        if (m_UseCustomCenterOfMass) _body.LocalCenter = PhysicsWorld2D.Convert(m_CenterOfMass);
    }

    private void Teleport(Vector2 pos, float degrees)
    {
        var z = transform.position.z;
        var euler = transform.eulerAngles;
        transform.SetPositionAndRotation(new Vector3(pos.x, pos.y, z), Quaternion.Euler(euler.x, euler.y, degrees));
        if (_body is null) return;
        _body.SetTransform(PhysicsWorld2D.Convert(pos), degrees * Mathf.Deg2Rad);
        // The solver leaves a sleeping body asleep where it is put, hanging in the air.
        if (m_BodyType != RigidbodyType2D.Static) _body.Awake = true;
        _frozenPosition = _body.Position;
        _frameVersion++;
        Record();
    }

    /// <summary>Follows the transform when something other than the solver moved it.</summary>
    internal void PullTransform(bool force = false)
    {
        if (_body is null) return;
        // Nothing wrote to the transform (or a parent) since it was last read or written back: the common
        // case of a resting pile, which must not cost a matrix per body and step.
        if (!force && _hasRecord && !transform.ChangedSince(_pulledAt)) return;
        var m = transform.localToWorldMatrix;
        var now = Affine2D.FromMatrix(m);
        _pulledAt = Transform.changeClock;
        if (!force && _hasRecord && now.Near(_recorded, 0f) && m.m23 == _recordedZ) return;
        var euler = transform.eulerAngles;
        if (!now.IsFinite || !float.IsFinite(euler.z))
        {
            // Moved to a place that is no place: the body stays where it was. Said once, not every step.
            if (!_refusedPose) FiniteGuard.Refuse(this, "transform position", $"({now.tx}, {now.ty}, {euler.z}°)");
            _refusedPose = true;
            return;
        }
        _refusedPose = false;
        _body.SetTransform(new AVector2(now.tx, now.ty), euler.z * Mathf.Deg2Rad);
        _frozenPosition = _body.Position;
        if (m_BodyType != RigidbodyType2D.Static) _body.Awake = true;
        _frameVersion++;
        _recorded = now;
        _recordedZ = m.m23;
        _hasRecord = true;
        _posePosition = _body.Position;
        _poseRotation = _body.Rotation;
    }

    // The transform's change clock when this body last read its transform or wrote its pose back.
    private long _pulledAt = -1;

    private void Record()
    {
        _pulledAt = Transform.changeClock;
        var m = transform.localToWorldMatrix;
        _recorded = Affine2D.FromMatrix(m);
        _recordedZ = m.m23;
        _hasRecord = true;
        if (_body is null) return;
        _posePosition = _body.Position;
        _poseRotation = _body.Rotation;
    }

    // The body's pose when it and its transform last agreed.
    private AVector2 _posePosition;
    private float _poseRotation;

    /// <summary>The velocity the body had going into the last step (what contacts report as their impact speed).</summary>
    internal AVector2 preStepVelocity;

    internal float preStepAngularVelocity;

    /// <summary>The velocity, going into the last step, of the body's material at a world point.</summary>
    internal AVector2 PreStepPointVelocity(AVector2 point)
    {
        if (_body is null) return AVector2.Zero;
        var r = point - _body.WorldCenter;
        return preStepVelocity + new AVector2(-preStepAngularVelocity * r.Y, preStepAngularVelocity * r.X);
    }

    internal void BeforeStep(float dt)
    {
        awakeBeforeStep = _body is not null && _body.Awake;
        if (_body is null || !_inWorld) return;
        if (m_BodyType == RigidbodyType2D.Kinematic && (_hasMovePosition || _hasMoveRotation))
        {
            // A kinematic move becomes the velocity that reaches the target in exactly this step, so that the
            // solver pushes whatever is in the way; the body's own velocity comes back afterwards.
            _kinematicVelocity = _body.LinearVelocity;
            _kinematicAngular = _body.AngularVelocity;
            _restoreKinematic = true;
            if (_hasMovePosition)
                _body.LinearVelocity = (PhysicsWorld2D.Convert(_movePosition) - _body.Position) / dt;
            if (_hasMoveRotation)
            {
                var delta = Mathf.DeltaAngle(_body.Rotation * Mathf.Rad2Deg, _moveRotation);
                _body.AngularVelocity = delta * Mathf.Deg2Rad / dt;
            }
            _body.Awake = true;
        }
        else if (m_BodyType == RigidbodyType2D.Dynamic && (_hasMovePosition || _hasMoveRotation))
        {
            _body.SetTransform(_hasMovePosition ? PhysicsWorld2D.Convert(_movePosition) : _body.Position,
                _hasMoveRotation ? _moveRotation * Mathf.Deg2Rad : _body.Rotation);
            _body.Awake = true;
            _frozenPosition = _body.Position;
        }
        _hasMovePosition = false;
        _hasMoveRotation = false;
        preStepVelocity = _body.LinearVelocity;
        preStepAngularVelocity = _body.AngularVelocity;

        if (m_BodyType != RigidbodyType2D.Dynamic) return;
        if (m_GravityScale != 1f && m_GravityScale != 0f && _body.Awake)
            _body.ApplyForce(PhysicsWorld2D.Convert(Physics2D.gravity * (m_GravityScale * _body.Mass)));
        if ((m_Constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = _body.LinearVelocity;
            if ((m_Constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
            if ((m_Constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
            _body.LinearVelocity = v;
        }
    }

    internal void AfterStep()
    {
        if (_body is null || !_inWorld) return;
        if (_restoreKinematic)
        {
            _restoreKinematic = false;
            _body.LinearVelocity = _kinematicVelocity;
            _body.AngularVelocity = _kinematicAngular;
        }
        if (m_BodyType == RigidbodyType2D.Dynamic && (m_Constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            // The solver has no per-axis locks: contacts may have nudged a frozen axis, so put it back.
            var p = _body.Position;
            var v = _body.LinearVelocity;
            if ((m_Constraints & RigidbodyConstraints2D.FreezePositionX) != 0) { p.X = _frozenPosition.X; v.X = 0f; }
            if ((m_Constraints & RigidbodyConstraints2D.FreezePositionY) != 0) { p.Y = _frozenPosition.Y; v.Y = 0f; }
            if (p != _body.Position) _body.SetTransform(p, _body.Rotation);
            _body.LinearVelocity = v;
        }
        // A body that fell asleep in this step may still have been moved in it (the solver pushes overlapping
        // shapes apart without giving them speed): its last pose is written back too.
        if (m_BodyType == RigidbodyType2D.Static || (!_body.Awake && !awakeBeforeStep)) return;
        var pos = _body.Position;
        var radians = _body.Rotation;
        if (_hasRecord && pos == _posePosition && radians == _poseRotation) return;
        // Keep any x and y turn of the object; a plain 2D object (turned about z only) skips the Euler round trip.
        var q = transform.rotation;
        Quaternion rotation;
        if (q.x == 0f && q.y == 0f)
        {
            rotation = new Quaternion(0f, 0f, MathF.Sin(radians * 0.5f), MathF.Cos(radians * 0.5f));
        }
        else
        {
            var euler = q.eulerAngles;
            rotation = Quaternion.Euler(euler.x, euler.y, radians * Mathf.Rad2Deg);
        }
        PhysicsWorld2D.writingBack = _link;
        try
        {
            transform.SetPositionAndRotation(new Vector3(pos.X, pos.Y, _recordedZ), rotation);
        }
        finally
        {
            PhysicsWorld2D.writingBack = null;
        }
        _frameVersion++;
        _wrote = true;
    }

    /// <summary>
    /// Remembers the transform as the step left it, once every body has written its pose. A body that did not
    /// move keeps its old record, so if a moving parent carried its transform along, the next step follows that.
    /// </summary>
    internal void RecordTransform()
    {
        if (!_wrote) return;
        _wrote = false;
        Record();
    }

    private static BodyType ToSolver(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
