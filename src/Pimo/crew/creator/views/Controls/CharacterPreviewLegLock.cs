using Engine;
using PimoCrew.Rigs;
using PimoCrew.Rigs.PostProcessors;
using PimoCrew.Utils;
using PimoPlayset.Core;
using PimoPlayset.Rigs;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// Keeps a standing preview character's legs still: their motion reactors stop with each leg on its rest angle, and
/// their part drivers stop after one last update, so the legs do not swing while the child holds the character. A
/// character in a wheelchair is left alone.
/// </summary>
public sealed class CharacterPreviewLegLock : ScriptComponent
{
    /// <summary>A character slot holds the part before its own character is reached going up.</summary>
    public static bool IsMountedRig(CrewPart? part) => part != null && part.GetComponentInParentUntil<CrewSlot, CrewCharacter>() != null;

    public void Lock(CrewPart? part)
    {
        if (LegsRootOf(part) is { } legs) Lock(legs);
    }

    public void Unlock(CrewPart? part)
    {
        if (LegsRootOf(part) is { } legs) Unlock(legs);
    }

    /// <summary>Stops every rotating motion reactor below the legs on its rest angle, then every part driver after one update.</summary>
    public static void Lock(Transform? legsRoot)
    {
        if (legsRoot == null) return;
        foreach (var reactor in legsRoot.GetComponentsInChildren<RotatingMotionReactor>(true))
        {
            reactor.enabled = false;
            // A copy is prepared while still switched off: its spring's body is looked for among inactive objects too.
            if (reactor.Spring is { } spring && (spring.Rotatable ?? spring.GetComponentInParent<Rotatable>(true)) is { } body)
            {
                spring.Rotatable = body;
                body.Degrees = spring.RestAngle;
                body.AngularVelocity = 0f;
            }
        }
        foreach (var driver in legsRoot.GetComponentsInChildren<PartDriver>(true))
        {
            driver.UpdateDriver();
            driver.enabled = false;
        }
    }

    public static void Unlock(Transform? legsRoot)
    {
        if (legsRoot == null) return;
        foreach (var reactor in legsRoot.GetComponentsInChildren<RotatingMotionReactor>(true)) reactor.enabled = true;
        foreach (var driver in legsRoot.GetComponentsInChildren<PartDriver>(true)) driver.enabled = true;
    }

    private static Transform? LegsRootOf(CrewPart? part)
    {
        if (part == null || IsMountedRig(part)) return null;
        return part.GetComponent<MountedRigPostProcessor>() is { } processor ? processor.LegsRoot : null;
    }
}
