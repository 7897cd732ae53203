using System.Collections;
using Engine;
using Engine.Canvas;

namespace PimoParents;

/// <summary>A row of dots lit one after another, each in its own colour, for as long as the indicator is enabled.</summary>
public sealed class ActivityIndicator : ScriptComponent
{
    /// <summary>How long each dot stays lit.</summary>
    public const float SecondsPerDot = 1f / 24f;

    [SerializeField] private Graphic[] m_Dots = [];
    [SerializeField] private Color m_InactiveColor;
    [SerializeField] private Color[] m_ActivateColors = [];

    public Graphic[] Dots
    {
        get => m_Dots;
        set => m_Dots = value ?? [];
    }

    public Color InactiveColor
    {
        get => m_InactiveColor;
        set => m_InactiveColor = value;
    }

    /// <summary>The colour each dot takes while lit, one per dot.</summary>
    public Color[] ActivateColors
    {
        get => m_ActivateColors;
        set => m_ActivateColors = value ?? [];
    }

    protected override void OnEnable() => StartCoroutine(Animate());

    private IEnumerator Animate()
    {
        if (m_Dots.Length == 0 || m_ActivateColors.Length == 0) yield break;
        foreach (var dot in m_Dots)
            if (dot != null) dot.color = m_InactiveColor;
        int index = 0;
        var wait = new WaitForSeconds(SecondsPerDot);
        while (true)
        {
            var dot = m_Dots[index];
            if (dot != null) dot.color = m_ActivateColors[index % m_ActivateColors.Length];
            yield return wait;
            if (dot != null) dot.color = m_InactiveColor;
            index = (index + 1) % m_Dots.Length;
        }
    }
}
