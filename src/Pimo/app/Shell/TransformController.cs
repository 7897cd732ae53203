using Engine;

namespace PimoApp;

/// <summary>Something beside a transform controller that moves and scales its object on top of the base values.</summary>
public interface ITransformEffect
{
    Vector3 LocalPositionOffset { get; }
    Vector3 LocalScaleFactor { get; }
}

/// <summary>
/// Composes its object's local position and scale from base values and the effects on the same object: the
/// offsets are added to the position, the factors multiply the scale axis by axis.
/// </summary>
public sealed class TransformController : ScriptComponent
{
    private Vector3 m_LocalPosition;
    private Vector3 m_LocalScale = Vector3.one;
    private HashSet<ITransformEffect>? m_Effects;
    private Transform? m_Transform;

    public Transform Transform => m_Transform ??= transform;

    public HashSet<ITransformEffect> Effects => m_Effects ??= FindEffects();

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            if (m_LocalPosition == value) return;
            m_LocalPosition = value;
            ApplyEffects();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            if (m_LocalScale == value) return;
            m_LocalScale = value;
            ApplyEffects();
        }
    }

    /// <summary>Looks for the effect components on the object again.</summary>
    public void RefreshEffects() => m_Effects = FindEffects();

    public void ApplyEffects()
    {
        var position = m_LocalPosition;
        var scale = m_LocalScale;
        foreach (var effect in Effects)
        {
            if (effect is EngineObject o && !o.IsAlive()) continue;
            position += effect.LocalPositionOffset;
            var factor = effect.LocalScaleFactor;
            scale = new Vector3(scale.x * factor.x, scale.y * factor.y, scale.z * factor.z);
        }
        Transform.localPosition = position;
        Transform.localScale = scale;
    }

    private HashSet<ITransformEffect> FindEffects() => new(GetComponents<ITransformEffect>());
}
