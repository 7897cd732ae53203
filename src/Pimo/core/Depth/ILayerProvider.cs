using Engine;

namespace PimoCore.Depth;

/// <summary>Something that names a depth layer.</summary>
public interface ILayerProvider
{
    Layer? Value { get; }
}

/// <summary>Names a depth layer set in the scene data.</summary>
public class SerializedLayer : ScriptComponent, ILayerProvider
{
    [SerializeField] private Layer? m_Layer = null;

    public Layer? Value => m_Layer;
}
