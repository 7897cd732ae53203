using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs;

/// <summary>
/// Makes a part lag behind its body: each change of the watched body's velocity pushes the part's spring the opposite
/// way. The body is the serialized one, else the first on the reactor's object or ancestors; the spring the serialized
/// one, else the one on the reactor's object (each looked up once).
/// </summary>
public abstract class MotionReactor<TSpring> : ScriptComponent where TSpring : ScriptComponent, IForceable
{
    [SerializeField] private Moveable? m_MotionSource;
    [SerializeField] private TSpring? m_Spring;

    private bool _sourceLooked;
    private bool _springLooked;
    private Moveable? _subscribed;

    public Moveable? MotionSource
    {
        get
        {
            if (m_MotionSource == null && !_sourceLooked)
            {
                _sourceLooked = true;
                m_MotionSource = GetComponentInParent<Moveable>(true);
            }
            return m_MotionSource;
        }
        set
        {
            Unsubscribe();
            _sourceLooked = true;
            m_MotionSource = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    public TSpring? Spring
    {
        get
        {
            if (m_Spring == null && !_springLooked)
            {
                _springLooked = true;
                m_Spring = GetComponent<TSpring>();
            }
            return m_Spring;
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (MotionSource is not { } source) return;
        source.OnDidAccelerate += OnDidAccelerate;
        _subscribed = source;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnDidAccelerate -= OnDidAccelerate;
        _subscribed = null;
    }

    private void OnDidAccelerate(Moveable body, Vector2 acceleration)
    {
        if (Spring is { } spring) spring.ApplyForce(-acceleration);
    }
}

/// <summary>Swings a part's rotation spring against its body's changes of velocity.</summary>
public class RotatingMotionReactor : MotionReactor<RotationSpring>;

/// <summary>Bounces a part's scale spring against its body's changes of velocity.</summary>
public class ScalingMotionReactor : MotionReactor<ScaleSpring>;

/// <summary>Squashes a part's stretch spring against its body's changes of velocity.</summary>
public class StretchingMotionReactor : MotionReactor<StretchSpring>;
