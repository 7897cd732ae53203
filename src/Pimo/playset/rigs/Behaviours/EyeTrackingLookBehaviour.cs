/*
 * Turns the point chosen by the base class's UpdateBehaviour into a look vector measured from the
 * face, then gives that same vector to each of the face's eyes.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Looks at its target with the eyes only.</summary>
public class EyeTrackingLookBehaviour : FaceLookBehaviour
{
    public override void LookAt(Vector2 point) => UpdateEyes(CalculateLookVector(point));

    public override void LookForward()
    {
        // The face's own position lies at no distance from itself, so the eyes return to centre.
        if (Face is { } face) LookAt(face.Position);
    }

    public Vector2 CalculateLookVector(Vector2 point) =>
        Face is { } face ? LookMath.CalculateLookVector(face.Position, point, MaxLookDistance) : Vector2.zero;

    public void UpdateEyes(Vector2 look)
    {
        if (Face is not { } face) return;
        var eyes = face.Eyes;
        for (int i = 0; i < eyes.Length; i++) eyes[i].ApplyLookVector(look);
    }
}
