#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoCore.Assignables;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>
/// What the look behaviours that move a face share: the target looked at, how far a look reaches, and the face (the
/// first one on its object or below, unless assigned), which the rig's face assignment gives it.
/// </summary>
public abstract class FaceLookBehaviour : ScriptComponent, ILookBehaviour, IAssignable<Face>
{
    [SerializeField] private ScriptComponent? m_Target;
    [SerializeField] private float m_MaxLookDistance = 1f;
    [SerializeField] private Face? m_Face;

    private bool _faceLooked;

    public ILookTarget? Target { get => m_Target as ILookTarget; set => m_Target = value as ScriptComponent; }

    public float MaxLookDistance { get => m_MaxLookDistance; set => m_MaxLookDistance = value; }

    /// <summary>The face the look moves or is measured from: the first one on its object or below, unless assigned.</summary>
    public Face? Face
    {
        get
        {
            if (m_Face == null && !_faceLooked)
            {
                _faceLooked = true;
                m_Face = GetComponentInChildren<Face>();
            }
            return m_Face;
        }
        set => m_Face = value;
    }

    public void Assign(Face value) => Face = value;

    public void Activate() { }

    public virtual void Deactivate() { }

    /// <summary>Looks at the target, or straight ahead without one.</summary>
    public void UpdateBehaviour()
    {
        if (Target is { } target) LookAt(target.Position);
        else LookForward();
    }

    public abstract void LookAt(Vector2 point);

    public abstract void LookForward();
}
