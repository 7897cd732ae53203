using Engine;
using Engine.Gui;

namespace PimoDebug;

/// <summary>A frame-rate readout's settings as a scene may carry them; it has no behaviour and nothing adds it.</summary>
public sealed class FramesPerSecond : ScriptComponent
{
#pragma warning disable CS0649 // set by the scene file
    [SerializeField] private Color m_Color;
    [SerializeField] private List<float> m_Data = new();
    [SerializeField] private int m_Interval;
#pragma warning restore CS0649
    private string m_Label = "";
    private GUIStyle? m_Style;

    public Color Color => m_Color;
    public IReadOnlyList<float> Data => m_Data;
    public int Interval => m_Interval;
    public string Label { get => m_Label; set => m_Label = value; }
    public GUIStyle? Style { get => m_Style; set => m_Style = value; }
}
