using Engine;
using Engine.Scenes;
using PimoMesh.Internal;

namespace PimoMesh;

/// <summary>A named set of mesh animations that content can carry; stored without nones or repeats.</summary>
public sealed class MeshAnimationCollection : ScriptableAsset, ISerializationCallbacks
{
    [SerializeField] private MeshAnimation?[]? m_Animations;

    private Dictionary<string, MeshAnimation>? m_Dictionary;

    /// <summary>The animations in order; a new array is stored without nones and repeats.</summary>
    public MeshAnimation?[]? Animations
    {
        get => m_Animations;
        set
        {
            var unique = ArrayUtil.UniqueAndNotNull(value);
            if (ArrayUtil.Equal(unique, m_Animations)) return;
            m_Animations = unique;
            m_Dictionary = null;
        }
    }

    /// <summary>A copy of the table of animations by asset name; of two with one name, the first.</summary>
    public Dictionary<string, MeshAnimation> Dictionary
    {
        get
        {
            if (m_Dictionary == null)
            {
                m_Dictionary = new Dictionary<string, MeshAnimation>(StringComparer.Ordinal);
                foreach (var animation in m_Animations ?? [])
                {
                    if (animation != null) m_Dictionary.TryAdd(animation.name, animation);
                }
            }
            return new Dictionary<string, MeshAnimation>(m_Dictionary, StringComparer.Ordinal);
        }
    }

    public bool Contains(MeshAnimation? animation) =>
        animation != null && m_Animations != null && Array.IndexOf(m_Animations, animation) >= 0;

    /// <summary>Stores the current array again, dropping nones and repeats.</summary>
    public void Normalize() => Animations = m_Animations;

    void ISerializationCallbacks.OnBeforeSerialize()
    {
    }

    // A loaded collection is normalised, as enabling the asset does.
    void ISerializationCallbacks.OnAfterDeserialize() => Normalize();
}

/// <summary>An atlas of mesh animations: content may carry it; it holds nothing.</summary>
public sealed class MeshAnimationAtlas : ScriptableAsset
{
}
