using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// A 2D shape in the physics world. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a parent;
/// without one it is a fixed part of the world at its object's place. Its layer is its object's layer.
/// </summary>
public abstract class Collider2D : Behaviour, ISerializationCallbacks
{
    private const float DefaultFriction = 0.4f;
    private const float ShapeTolerance = 1e-4f;

    [SerializeField] private bool m_IsTrigger;
    [SerializeField] private Vector2 m_Offset;
    [SerializeField] private PhysicsMaterial2D? m_Material;

    private readonly List<Fixture> _fixtures = new(1);
    // Fixtures taken off (the collider switched off, or moved to another body), put back when it has its shapes
    // again: a pooled object switched off and on makes no new solver fixtures.
    // With room for the one fixture most colliders have, so a collider's first switch-off (a particle back in its
    // pool) makes no garbage keeping it.
    private readonly List<Fixture> _spare = new(1);
    private readonly List<Shape> _shapes = new(1);
    private Rigidbody2D? _attached;
    private Body? _host;
    private Body? _ownStatic;
    private bool _active;
    private bool _needsReattach = true;
    private bool _shapeDirty = true;
    private Affine2D _rel;
    private bool _hasRel;
    private Affine2D _lastMatrix;
    private float _z;
    private int _hostVersion = -1;
    private int _layer = -1;
    private Affine2D _staticPose;
    private int _materialVersion = -1;
    private bool _refusedPose;

    protected Collider2D() { }

    /// <summary>
    /// Gives a collider made but not yet in the world the solver fixture its first shape will go into, kept as
    /// fixtures taken off are, so a pooled object's first time out makes no new fixture or shape.
    /// </summary>
    private protected void KeepSpare(Fixture fixture)
    {
        fixture.Tag = this;
        _spare.Add(fixture);
    }

    void ISerializationCallbacks.OnBeforeSerialize() { }

    // Data read from a file (or copied) never passes the setters; its numbers are checked here instead.
    void ISerializationCallbacks.OnAfterDeserialize() => FiniteGuard.CheckStored(this);

    // ---------------------------------------------------------------- settings

    /// <summary>A trigger reports overlaps (OnTrigger…) but pushes nothing.</summary>
    public bool isTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            // The solver makes no contacts for triggers, so the shapes are made again: the contacts they had go
            // with them, and the new ones are looked for as for a new shape.
            ShapeChanged();
        }
    }

    /// <summary>Where the shape sits in its object's local space.</summary>
    public Vector2 offset
    {
        get => m_Offset;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(offset), value)) return;
            m_Offset = value;
            ShapeChanged();
        }
    }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => m_Material;
        set
        {
            m_Material = value;
            ApplyMaterial();
        }
    }

    public float friction => m_Material is null ? DefaultFriction : m_Material.friction;

    public float bounciness => m_Material is null ? 0f : m_Material.bounciness;

    /// <summary>The body this collider moves with, or null when it is fixed in the world.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            if (_active) Sync(false);
            return _attached.IsAlive() ? _attached : FindBody();
        }
    }

    /// <summary>The world-space box round the shape (z is the object's depth, with no thickness).</summary>
    public Bounds bounds
    {
        get
        {
            EnsureShapes();
            if (_shapes.Count == 0) return new Bounds(transform.position, Vector3.zero);
            var xf = HostTransform();
            var min = new Vector2(float.MaxValue, float.MaxValue);
            var max = new Vector2(float.MinValue, float.MinValue);
            foreach (var shape in _shapes)
            {
                for (var child = 0; child < shape.ChildCount; child++)
                {
                    shape.ComputeAABB(out AABB box, ref xf, child);
                    // The solver pads polygons and edges with a thin skin; the bounds are the true outline.
                    var skin = shape is CircleShape ? 0f : nkast.Aether.Physics2D.Settings.PolygonRadius;
                    min = Vector2.Min(min, PhysicsWorld2D.Convert(box.LowerBound) + new Vector2(skin, skin));
                    max = Vector2.Max(max, PhysicsWorld2D.Convert(box.UpperBound) - new Vector2(skin, skin));
                }
            }
            var b = new Bounds();
            b.SetMinMax(new Vector3(min.x, min.y, _z), new Vector3(max.x, max.y, _z));
            return b;
        }
    }

    /// <summary>Whether the point lies inside the shape. Also answers for a disabled collider, at its object's place.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        EnsureShapes();
        var xf = HostTransform();
        var p = PhysicsWorld2D.Convert(point);
        foreach (var shape in _shapes)
        {
            if (shape.TestPoint(ref xf, ref p)) return true;
        }
        return false;
    }

    /// <summary>Whether this collider and <paramref name="collider"/> touched at the end of the last step.</summary>
    public bool IsTouching(Collider2D collider) => collider.IsAlive() && ContactTracker.AreTouching(this, collider);

    /// <summary>Whether this collider touched anything on the given layers at the end of the last step.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => ContactTracker.IsTouchingLayers(this, layerMask);

    // ---------------------------------------------------------------- geometry

    /// <summary>Adds the solver shapes of this collider, its local points mapped by <paramref name="toBody"/>.</summary>
    internal abstract void BuildShapes(in Affine2D toBody, List<Shape> shapes);

    /// <summary>
    /// Writes the new shape into the fixtures' own shapes where it has the same pieces with the same number of
    /// corners, so that a shape whose points or place on its body change often is not remade each time; false
    /// (with nothing written) when it must be. The shapes' mass data must follow what is written, since the body's
    /// mass, centre and inertia are worked out again from them.
    /// </summary>
    internal virtual bool UpdateShapesInPlace(in Affine2D toBody, List<Fixture> fixtures) => false;

    /// <summary>The shape's own numbers changed; rebuild before the next step or query.</summary>
    protected internal void ShapeChanged()
    {
        _shapeDirty = true;
        if (_active) PhysicsWorld2D.Queue(this);
        if (_active && !PhysicsWorld2D.isStepping) Sync(false);
    }

    internal void MarkReattach()
    {
        _needsReattach = true;
        if (_active) PhysicsWorld2D.Queue(this);
    }

    /// <summary>Waiting in the world's list of colliders to bring in step.</summary>
    internal bool queued;

    private PhysicsLink? _link;

    // The link to its object, made with the collider, for an object that has none when the collider first goes in.
    private PhysicsLink? _firstLink = new();

    internal List<Fixture> fixtures => _fixtures;

    // Whether scripts here hear contacts, worked out once per step by the contact tracker.
    internal int listenStamp = -1;
    internal bool listens;

    /// <summary>The body found at the last sync, without syncing again.</summary>
    internal Rigidbody2D? attachedBody => _attached.IsAlive() ? _attached : null;

    /// <summary>The body last attached to, alive or not.</summary>
    internal Rigidbody2D? attachedRaw => _attached;

    internal float depth => _z;

    internal int layer => sceneObject.layer;

    private Rigidbody2D? FindBody()
    {
        if (!isAttached) return null;
        var rb = GetComponentInParent<Rigidbody2D>(true);
        return rb.IsAlive() ? rb : null;
    }

    private Transform HostTransformOf(Rigidbody2D? rb) => rb is not null ? rb.transform : transform;

    /// <summary>The solver pose of the body frame the shapes are expressed in.</summary>
    private ATransform HostTransform()
    {
        if (_active && _host is not null) return _host.GetTransform();
        var t = HostTransformOf(FindBody());
        var m = t.localToWorldMatrix;
        return new ATransform(new AVector2(m.m03, m.m13), t.eulerAngles.z * Mathf.Deg2Rad);
    }

    /// <summary>Makes sure <see cref="_shapes"/> describes the collider as it stands now.</summary>
    private void EnsureShapes()
    {
        if (_active)
        {
            Sync(false);
            return;
        }
        if (!isAttached) return;
        var host = HostTransformOf(FindBody());
        var m = transform.localToWorldMatrix;
        var hm = host.localToWorldMatrix;
        var rel = Affine2D.WorldToFrame(new Vector2(hm.m03, hm.m13), host.eulerAngles.z * Mathf.Deg2Rad).Then(Affine2D.FromMatrix(m));
        _z = m.m23;
        if (!_shapeDirty && _hasRel && rel.Near(_rel, ShapeTolerance)) return;
        _rel = rel;
        _hasRel = true;
        _shapeDirty = false;
        _shapes.Clear();
        BuildShapes(rel, _shapes);
    }

    // ---------------------------------------------------------------- lifecycle

    internal override void EngineEnable()
    {
        _active = true;
        _needsReattach = true;
        _shapeDirty = true;
        PhysicsWorld2D.Add(this);
        _link = PhysicsLink.Join(this, ref _firstLink);
        PhysicsWorld2D.Queue(this);
        Sync(false);
    }

    internal override void EngineDisable()
    {
        _active = false;
        RemoveFixtures();
        PhysicsWorld2D.Remove(this);
        _link?.Leave(this);
        _link = null;
        _attached?.UpdateMass();
        DestroyOwnStatic();
        _host = null;
    }

    internal override void EngineDestroy()
    {
        if (_active) EngineDisable();
        _spare.Clear();
    }

    /// <summary>Notices that re-parenting has put this collider under another body, or under none.</summary>
    internal void CheckBodyChanged()
    {
        if (!_active || isDestroyed || _needsReattach) return;
        // A collider on its body's own object keeps that body wherever the object goes.
        if (_attached is not null && ReferenceEquals(_attached.transform, transform) && _attached.IsAlive()) return;
        if (!ReferenceEquals(FindBody(), _attached)) _needsReattach = true;
    }

    /// <summary>Takes a collider destroyed this frame out of the world before its disable callback comes round.</summary>
    internal void LeaveIfDestroyed()
    {
        if (_active && isDestroyed) EngineDisable();
    }

    internal void ForgetWorld()
    {
        _fixtures.Clear();
        _spare.Clear();
        _host = null;
        _ownStatic = null;
        _attached = null;
        _active = false;
        _link?.Leave(this);
        _link = null;
        queued = false;
    }

    private void DestroyOwnStatic()
    {
        if (_ownStatic is null) return;
        _ownStatic.World?.Remove(_ownStatic);
        _ownStatic = null;
    }

    private void RemoveFixtures()
    {
        if (_fixtures.Count == 0) return;
        _spare.Clear();
        foreach (var f in _fixtures)
        {
            // A body already taken out of the world has let go of its fixtures with it; those are not reused.
            if (f.Body?.World is null) continue;
            f.Body.Remove(f);
            _spare.Add(f);
        }
        _fixtures.Clear();
    }

    /// <summary>Brings the collider's solver shapes in step with its transform, body, layer and shape numbers.</summary>
    internal void Sync(bool refilter, bool bodiesPulled = false)
    {
        if (!_active || isDestroyed) return;

        if (_needsReattach)
        {
            _needsReattach = false;
            var rb = FindBody();
            if (!ReferenceEquals(rb, _attached) || _host is null)
            {
                var old = _attached;
                RemoveFixtures();
                old?.UpdateMass();
                _attached = rb;
                if (rb is not null)
                {
                    DestroyOwnStatic();
                    _host = rb.EnsureBody();
                }
                else
                {
                    var pos = transform.position;
                    _ownStatic ??= PhysicsWorld2D.world.CreateBody(new AVector2(pos.x, pos.y), transform.eulerAngles.z * Mathf.Deg2Rad, BodyType.Static);
                    _ownStatic.Tag = this;
                    _host = _ownStatic;
                    _staticPose = Affine2D.FromMatrix(transform.localToWorldMatrix);
                }
                _shapeDirty = true;
            }
        }

        if ((m_Material?.version ?? -1) != _materialVersion) ApplyMaterial();

        // The body must stand where its transform says before shapes are measured against it.
        if (!bodiesPulled) _attached?.PullTransform();
        if (!_shapeDirty && _attached is not null && _attached.frameVersion == _hostVersion &&
            ReferenceEquals(_attached.transform, transform) && sceneObject.layer == _layer && !refilter)
        {
            // On its body's own object, with the body unmoved: nothing of this collider can have changed.
            return;
        }
        var m = transform.localToWorldMatrix;
        var now = Affine2D.FromMatrix(m);
        if (!now.IsFinite)
        {
            // The shape keeps its last good place rather than carrying a non-number into the solver. On its
            // body's own object the body has said so already.
            var bodySays = _attached is not null && ReferenceEquals(_attached.transform, transform);
            if (!_refusedPose && !bodySays) FiniteGuard.Refuse(this, "transform", $"({now.tx}, {now.ty})");
            _refusedPose = true;
            return;
        }
        _refusedPose = false;
        _z = m.m23;
        var hostVersion = _attached?.frameVersion ?? 0;
        if (_attached is null)
        {
            // A fixed collider's own static body follows its transform.
            if (!now.Near(_staticPose, 0f))
            {
                _ownStatic!.SetTransform(new AVector2(now.tx, now.ty), transform.eulerAngles.z * Mathf.Deg2Rad);
                _staticPose = now;
                // The solver does not wake what rests on a fixed body it is told to move; what slept on it
                // would hang in the air where the ground used to be.
                for (var edge = _ownStatic.ContactList; edge is not null; edge = edge.Next)
                {
                    if (edge.Other is { BodyType: not BodyType.Static } other) other.Awake = true;
                }
                hostVersion = _hostVersion + 1;
            }
            else
            {
                hostVersion = _hostVersion;
            }
        }

        if (_shapeDirty || hostVersion != _hostVersion || !now.Near(_lastMatrix, 0f))
        {
            _lastMatrix = now;
            _hostVersion = hostVersion;
            var xf = _host!.GetTransform();
            var rel = Affine2D.WorldToFrame(new Vector2(xf.p.X, xf.p.Y), MathF.Atan2(xf.q.i, xf.q.R)).Then(now);
            // Far from the origin, float rounding alone moves the numbers; allow for it so shapes are not
            // rebuilt every step for nothing.
            var tolerance = ShapeTolerance + 5e-7f * (MathF.Abs(xf.p.X) + MathF.Abs(xf.p.Y));
            if (_shapeDirty || !_hasRel || !rel.Near(_rel, tolerance))
            {
                _rel = rel;
                _hasRel = true;
                _shapeDirty = false;
                RebuildFixtures();
                refilter = true;
            }
        }

        var layerNow = sceneObject.layer;
        if (refilter || layerNow != _layer)
        {
            _layer = layerNow;
            var category = (Category)(1 << layerNow);
            var collides = (Category)Physics2D.matrix.GetCollisionMask(layerNow);
            foreach (var f in _fixtures)
            {
                if (f.CollisionCategories != category) f.CollisionCategories = category;
                if (f.CollidesWith != collides) f.CollidesWith = collides;
            }
        }
    }

    private void RebuildFixtures()
    {
        var onFixed = _host!.BodyType == BodyType.Static;
        if (_fixtures.Count > 0 && _fixtures[0].IsSensor == m_IsTrigger && UpdateShapesInPlace(_rel, _fixtures))
        {
            // Same pieces, new corners, size or place: the broad phase learns the new boxes, and what rests on
            // the shape wakes to meet it (a sleeping body would not notice the ground moving under it). Its
            // contacts carry on, so the step sees them touching as before, only with the new shape; pairs the new
            // boxes make are looked for before the next step, as for a new shape. The fixtures hold copies of the
            // shapes they were made from: bounds and point tests read theirs now.
            _shapes.Clear();
            foreach (var f in _fixtures) _shapes.Add(f.Shape);
            var position = _host.Position;
            _host.SetTransformIgnoreContacts(ref position, _host.Rotation);
            PhysicsWorld2D.FindNewContactsBeforeNextStep();
            for (var edge = _host.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (!_fixtures.Contains(c.FixtureA) && !_fixtures.Contains(c.FixtureB)) continue;
                if (edge.Other is { BodyType: not BodyType.Static } other) other.Awake = true;
            }
            if (onFixed) return;
            _attached?.UpdateMass();
            _host.Awake = true;
            return;
        }
        RemoveFixtures();
        _shapes.Clear();
        var category = (Category)(1 << sceneObject.layer);
        var collides = (Category)Physics2D.matrix.GetCollisionMask(sceneObject.layer);
        if (_spare.Count > 0 && UpdateShapesInPlace(_rel, _spare))
        {
            // The fixtures taken off last fit the shape again: they go back on, on whatever body now carries it,
            // and meet what they touch as new fixtures do.
            foreach (var f in _spare)
            {
                _host.Add(f);
                Configure(f, category, collides);
                _fixtures.Add(f);
                _shapes.Add(f.Shape);
            }
            _spare.Clear();
        }
        else
        {
            _spare.Clear();
            BuildShapes(_rel, _shapes);
            foreach (var shape in _shapes)
            {
                // The solver's fixture setters reach for the body, so attach first, then configure.
                var f = new Fixture(shape);
                _host.Add(f);
                f.Tag = this;
                Configure(f, category, collides);
                _fixtures.Add(f);
            }
        }
        _layer = sceneObject.layer;
        _materialVersion = m_Material?.version ?? -1;
        _attached?.UpdateMass();
        if (!onFixed) _host.Awake = true;
    }

    private void Configure(Fixture f, Category category, Category collides)
    {
        f.IsSensor = m_IsTrigger;
        f.Friction = friction;
        f.Restitution = bounciness;
        f.CollisionCategories = category;
        f.CollidesWith = collides;
    }

    private void ApplyMaterial()
    {
        _materialVersion = m_Material?.version ?? -1;
        foreach (var f in _fixtures)
        {
            f.Friction = friction;
            f.Restitution = bounciness;
            // The solver mixes the two surfaces once when a contact begins; contacts already made mix again.
            for (var edge = f.Body?.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (!ReferenceEquals(c.FixtureA, f) && !ReferenceEquals(c.FixtureB, f)) continue;
                c.ResetFriction();
                c.ResetRestitution();
            }
        }
    }

    // ---------------------------------------------------------------- helpers for the kinds

    /// <summary>A convex polygon shape from points already in body space; null when it has no area.</summary>
    internal static PolygonShape? Polygon(ReadOnlySpan<Vector2> bodyPoints)
    {
        var pieces = PolygonSplitter.Split(bodyPoints);
        if (pieces.Count == 0) return null;
        return new PolygonShape(ToVertices(pieces[0]), 1f);
    }

    /// <summary>
    /// Writes a convex polygon (corners in body space, counter-clockwise) into a solver polygon of as many corners,
    /// with its edge normals and mass data; false, with nothing written, when the counts differ.
    /// </summary>
    internal static bool WriteConvex(PolygonShape shape, ReadOnlySpan<Vector2> bodyPoints)
    {
        var vertices = shape.Vertices;
        var normals = shape.Normals;
        if (vertices.Count != bodyPoints.Length || normals.Count != bodyPoints.Length) return false;
        for (var i = 0; i < bodyPoints.Length; i++)
        {
            vertices[i] = PhysicsWorld2D.Convert(bodyPoints[i]);
            var edge = bodyPoints[(i + 1) % bodyPoints.Length] - bodyPoints[i];
            normals[i] = PhysicsWorld2D.Convert(new Vector2(edge.y, -edge.x).normalized);
        }
        // Setting the density works the centroid, area and inertia out again from the new corners.
        shape.Density = shape.Density;
        return true;
    }

    internal static nkast.Aether.Physics2D.Common.Vertices ToVertices(ReadOnlySpan<Vector2> points)
    {
        var v = new nkast.Aether.Physics2D.Common.Vertices(points.Length);
        foreach (var p in points) v.Add(PhysicsWorld2D.Convert(p));
        return v;
    }
}
