/*
 * Builds the wheel from one template scoop and one template stick, in a single pass through Start.
 * The scoops become siblings of the wheel, joined to it only by hinges, so they can swing, while
 * the sticks become its children and turn with it. Radius, read from the rim marker, sets how far
 * out the scoops sit. Scoops ends up holding the bodies that got a hinge, and Body receives the
 * starting push last.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Physics2D;

namespace Quorvik.Machines.Spinner2;

/// <summary>
/// The second spinner's wheel: when its scene starts it pins six scoops round its rim on hinges, each with a stick
/// from the hub, weights them to hang like buckets, and gives itself a clockwise start.
/// </summary>
public class Spinner : ScriptComponent
{
    public const int ScoopCount = 6;
    /// <summary>
    /// Negative, so the weight lies below the scoop's origin, where the hinge holds it, and gravity
    /// swings the scoop upright again whenever the wheel tilts it.
    /// </summary>
    public const float MassOffset = -0.28f;
    public const float StartImpulse = -200f;

    [SerializeField] private SceneObject? m_ScoopTemplate;
    [SerializeField] private SceneObject? m_ScoopStickTemplate;
    [SerializeField] private Transform? m_RadiusMarker;

    private Transform? _transform;
    private Rigidbody2D? _body;

    public SceneObject? ScoopTemplate { get => m_ScoopTemplate; set => m_ScoopTemplate = value; }

    public SceneObject? ScoopStickTemplate { get => m_ScoopStickTemplate; set => m_ScoopStickTemplate = value; }

    public Transform? RadiusMarker { get => m_RadiusMarker; set => m_RadiusMarker = value; }

    /// <summary>The scoops hung on the wheel, in the order they were made (60, 120, … 360 degrees from straight up).</summary>
    public List<Rigidbody2D> Scoops { get; } = [];

    public Transform Transform => _transform ??= transform;

    public Rigidbody2D? Body => _body != null ? _body : _body = GetComponent<Rigidbody2D>();

    /// <summary>The distance from the wheel's centre to its rim marker.</summary>
    public float Radius
    {
        get
        {
            // Without a marker the radius is 0 and Start would place all the scoops on the hub.
            if (m_RadiusMarker == null) return 0f;
            var d = m_RadiusMarker.position - Transform.position;
            return new Vector2(d.x, d.y).magnitude;
        }
    }

    protected override void Start()
    {
        // Leaving here makes no scoops, gives no push and keeps the templates.
        if (m_ScoopTemplate == null || Body == null) return;
        var r = Radius;
        var parent = Transform.parent;
        for (var i = 1; i <= ScoopCount; i++)
        {
            var theta = 60f * i;
            var scoop = Instantiate(m_ScoopTemplate, parent, false);
            scoop.SetActive(true);
            if (m_ScoopStickTemplate != null)
            {
                var stick = Instantiate(m_ScoopStickTemplate, Transform, false);
                stick.SetActive(true);
                var z = m_ScoopStickTemplate.transform.position.z;
                stick.transform.localPosition = new Vector3(0f, 0f, z - Transform.position.z);
                // A world rotation, so theta holds whatever the wheel's own angle; it turns the
                // stick's up axis towards the scoop of the same step.
                stick.transform.rotation = Quaternion.Euler(0f, 0f, theta);
            }
            var rad = theta * Mathf.Deg2Rad;
            var centre = Transform.localPosition;
            // Theta runs counter-clockwise from straight up, hence the minus on the sine: at i = 1
            // it is 60 and the scoop sits at (-0.87r, 0.5r) from the hub. The sum starts from the
            // wheel's local position because both share a parent.
            var local = new Vector3(centre.x - r * MathF.Sin(rad), centre.y + r * MathF.Cos(rad),
                m_ScoopTemplate.transform.position.z - (parent != null ? parent.position.z : 0f));
            scoop.transform.localPosition = local;
            // A scoop without a body stays where it was placed, but gets no hinge and is left out
            // of Scoops.
            if (scoop.GetComponent<Rigidbody2D>() is not { } body) continue;
            body.centerOfMass = new Vector2(0f, MassOffset);
            var hinge = sceneObject.AddComponent<HingeJoint2D>();
            hinge.autoConfigureConnectedAnchor = false;
            hinge.connectedBody = body;
            // Must follow the placing above: the scoop's position, taken into the wheel's own
            // space, becomes the point on the rim that carries it.
            var anchor = Transform.InverseTransformPoint(scoop.transform.position);
            hinge.anchor = new Vector2(anchor.x, anchor.y);
            hinge.connectedAnchor = Vector2.zero;
            Scoops.Add(body);
        }
        Destroy(m_ScoopTemplate);
        if (m_ScoopStickTemplate != null) Destroy(m_ScoopStickTemplate);
        m_ScoopTemplate = null;
        m_ScoopStickTemplate = null;
        Body.AddTorque(StartImpulse, ForceMode2D.Impulse);
    }
}
