using Engine;
using Engine.Canvas;

namespace PimoUI;

/// <summary>A flat shape the canvas draws without a texture; <see cref="Type"/> None draws nothing.</summary>
public abstract class ShapeGraphic : Graphic
{
    [SerializeField] private FillType m_Type = FillType.Fill;

    public FillType Type
    {
        get => m_Type;
        set { if (m_Type != value) { m_Type = value; SetVerticesDirty(); } }
    }
}
