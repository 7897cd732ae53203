#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Physics2D;

namespace Quorvik.Machines.Spinner;

/// <summary>
/// The spinner's wheel: a body that, when its scene starts, hangs copies of its scoop on hinges round a circle and
/// gives itself a clockwise start.
/// </summary>
public class Spinner : ScriptComponent
{
    /// <summary>The clockwise kick a new wheel gets.</summary>
    public const float StartImpulse = -25f;

    [SerializeField] public SceneObject? ScoopTemplate;
    [SerializeField] public Transform? RadiusMarker;
    [SerializeField] public int ScoopCount;

    private Transform? _transform;
    private Rigidbody2D? _body;

    public List<Scoop> Scoops { get; } = [];

    public Transform Transform => _transform ??= transform;

    public Rigidbody2D? Body => _body != null ? _body : _body = GetComponent<Rigidbody2D>();

    /// <summary>The distance of the radius marker from the wheel's centre, in x and y.</summary>
    public float Radius
    {
        get
        {
            if (RadiusMarker == null) return 0f;
            var d = RadiusMarker.position - Transform.position;
            return new Vector2(d.x, d.y).magnitude;
        }
    }

    protected override void Start()
    {
        var pivot = new SceneObject("Scoop Pivot");
        Scoops.Clear();
        var radius = Radius;
        if (ScoopTemplate != null && Body != null)
        {
            for (var k = 1; k <= ScoopCount; k++)
            {
                var copy = Instantiate(ScoopTemplate, Transform.parent);
                copy.SetActive(true);
                pivot.transform.Rotate(0f, 0f, 360f / ScoopCount);
                var local = pivot.transform.TransformPoint(Vector3.up * radius);
                copy.transform.localPosition = local;
                var hinge = sceneObject.AddComponent<HingeJoint2D>();
                hinge.autoConfigureConnectedAnchor = false;
                hinge.connectedBody = copy.GetComponent<Rigidbody2D>();
                hinge.anchor = new Vector2(local.x, local.y);
                hinge.connectedAnchor = Vector2.zero;
                if (copy.GetComponent<Scoop>() is { } scoop)
                {
                    scoop.Empty();
                    Scoops.Add(scoop);
                }
            }
            Destroy(ScoopTemplate);
            ScoopTemplate = null;
            Body.AddTorque(StartImpulse, ForceMode2D.Impulse);
        }
        Destroy(pivot);
    }
}
