#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoCore.Assignables;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Looks at its target with the eyes only.</summary>
public class EyeTrackingLookBehaviour : ScriptComponent, ILookBehaviour, IAssignable<Face>
{
    [SerializeField] private ScriptComponent? m_Target;
    [SerializeField] private float m_MaxLookDistance = 1f;
    [SerializeField] private Face? m_Face;

    private bool _faceLooked;

    public ILookTarget? Target { get => m_Target as ILookTarget; set => m_Target = value as ScriptComponent; }

    public float MaxLookDistance { get => m_MaxLookDistance; set => m_MaxLookDistance = value; }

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

    public void Deactivate() { }

    public void UpdateBehaviour()
    {
        if (Target is { } target) LookAt(target.Position);
        else LookForward();
    }

    public void LookAt(Vector2 point) => UpdateEyes(CalculateLookVector(point));

    public void LookForward()
    {
        if (Face is { } face) LookAt(face.Position);
    }

    public Vector2 CalculateLookVector(Vector2 point) =>
        Face is { } face ? LookMath.CalculateLookVector(face.Position, point, m_MaxLookDistance) : Vector2.zero;

    public void UpdateEyes(Vector2 look)
    {
        if (Face is not { } face) return;
        var eyes = face.Eyes;
        for (int i = 0; i < eyes.Length; i++) eyes[i].ApplyLookVector(look);
    }
}
