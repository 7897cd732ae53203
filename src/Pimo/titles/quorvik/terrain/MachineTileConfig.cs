using Engine;
using PimoCore.Resources;

namespace Quorvik.Terrain;

/// <summary>The tile that carries one machine.</summary>
[Serializable]
public class MachineTileConfig
{
    [SerializeField] private SceneObject? m_Template;
    [SerializeField] private ResourceReference? m_Resource;
    [SerializeField] private MachineType m_MachineType;

    public MachineType MachineType { get => m_MachineType; set => m_MachineType = value; }

    /// <summary>The template; else the one the resource reference loads, when it is an object template.</summary>
    public SceneObject? Template
    {
        get
        {
            if (m_Template != null) return m_Template;
            if (m_Resource == null) return null;
            return ResourceReferenceLoader.Load<SceneObject>(m_Resource).asset as SceneObject;
        }
        set => m_Template = value;
    }

    public ResourceReference? Resource { get => m_Resource; set => m_Resource = value; }

    public string? ResourcePath => m_Resource?.ResourcePath;
}
