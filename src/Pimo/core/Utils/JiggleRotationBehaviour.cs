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

    /// <summary>Starts a jiggle unless one runs.</summary>
    public virtual void Trigger()
    {
        if (IsJiggling) return;
        StartCoroutine(Jiggle());
    }

    public virtual void Stop()
    {
        if (!IsJiggling) return;
        StopAllCoroutines();
        Rotation = JiggleStartRotation;
        IsJiggling = false;
    }

    protected override void OnDisable() => Stop();

    private IEnumerator Jiggle()
    {
        IsJiggling = true;
        JiggleStartRotation = Rotation;
        float start = Time.time;
        float end = start + Duration;
        float perSecond = 1f / Duration;
        while (true)
        {
            float now = Time.time;
            if (now >= end)
            {
                Rotation = JiggleStartRotation;
                IsJiggling = false;
                yield break;
            }
            float phase = (now - start) * perSecond * Oscillations * Mathf.PI;
            Rotation = MathUtil.WrappedAngle(JiggleStartRotation + SwingAngle * MathF.Sin(phase));
            yield return null;
        }
    }
}
