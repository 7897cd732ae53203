#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using EngineInput = Engine.Input.Input;

namespace PimoUtils;

/// <summary>Rocks its object about its z axis for a moment; disabling it puts the rotation back.</summary>
public class JiggleRotationBehaviour : ScriptComponent
{
    [SerializeField] private float m_Duration;
    [SerializeField] private float m_SwingAngle;
    [SerializeField] private int m_Oscillations;

    private Transform? _transform;

    protected override void Reset()
    {
        m_Duration = 0.75f;
        m_SwingAngle = 5f;
        m_Oscillations = 6;
    }

    public virtual float Duration => m_Duration;

    public virtual bool IsJiggling { get; set; }

    public virtual int Oscillations => m_Oscillations;

    /// <summary>The z angle of the local Euler angles; writing keeps x and y.</summary>
    public virtual float Rotation
    {
        get => Node.localEulerAngles.z;
        set
        {
            var euler = Node.localEulerAngles;
            Node.localEulerAngles = new Vector3(euler.x, euler.y, value);
        }
    }

    public virtual float SwingAngle => m_SwingAngle;

    public float JiggleStartRotation { get; set; }

    protected virtual Transform Node => _transform ??= transform;

    // One routine object and one handle, run again for each jiggle.
    private JiggleRoutine? _routine;
    private Coroutine? _jiggling;

    // Made with the component, so the first jiggle makes no garbage either.
    protected override void Awake()
    {
        _routine ??= new JiggleRoutine(this);
        _jiggling ??= PrepareCoroutine(_routine);
    }

    /// <summary>Starts a jiggle unless one runs.</summary>
    public virtual void Trigger()
    {
        if (IsJiggling) return;
        _routine ??= new JiggleRoutine(this);
        _routine.Begin();
        _jiggling = RestartCoroutine(_jiggling, _routine);
    }

    public virtual void Stop()
    {
        if (!IsJiggling) return;
        StopAllCoroutines();
        Rotation = JiggleStartRotation;
        IsJiggling = false;
    }

    protected override void OnDisable() => Stop();

    /// <summary>
    /// The jiggle: the start rotation and time taken at once, then at each frame the swing, until the duration is over
    /// and the rotation is put back.
    /// </summary>
    private sealed class JiggleRoutine(JiggleRotationBehaviour jiggle) : IEnumerator
    {
        private bool _begun;
        private float _start, _end, _perSecond;

        public object? Current => null;

        public void Begin() => _begun = false;

        public bool MoveNext()
        {
            var j = jiggle;
            if (!_begun)
            {
                _begun = true;
                j.IsJiggling = true;
                j.JiggleStartRotation = j.Rotation;
                _start = Time.time;
                _end = _start + j.Duration;
                _perSecond = 1f / j.Duration;
            }
            float now = Time.time;
            if (now >= _end)
            {
                j.Rotation = j.JiggleStartRotation;
                j.IsJiggling = false;
                return false;
            }
            float phase = (now - _start) * _perSecond * j.Oscillations * Mathf.PI;
            j.Rotation = MathUtil.WrappedAngle(j.JiggleStartRotation + j.SwingAngle * MathF.Sin(phase));
            return true;
        }

        public void Reset() => _begun = false;
    }
}
