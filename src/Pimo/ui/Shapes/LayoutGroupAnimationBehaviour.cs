/*
 * Repeats a bounce of a layout group's spacing for as long as the component is updated. Start
 * records the resting spacing, Update launches the Bounce coroutine whenever none is running, and
 * Bounce clears the flag at its end so that the next Update begins another cycle.
 */
using System.Collections;
using Engine;
using Engine.Canvas;

namespace PimoUI;

/// <summary>Every few seconds widens the spacing of the layout group on its object along a curve and relaxes it.</summary>
public sealed class LayoutGroupAnimationBehaviour : ScriptComponent
{
    [SerializeField] private float m_TimeBeforeBounce = 6f;
    [SerializeField] private float m_BounceDuration = 1f;
    [SerializeField] private AnimationCurve? m_AnimationCurve;
    [SerializeField] private float m_BounceDistance = 10f;

    private Coroutine? m_Cycle;
    /// <summary>
    /// Guards against a second cycle; two at once would both write the spacing.
    /// </summary>
    private bool m_Running;
    private HorizontalOrVerticalLayoutGroup? m_HorizontalOrVerticalLayoutGroup;

    public float TimeBeforeBounce { get => m_TimeBeforeBounce; set => m_TimeBeforeBounce = value; }
    public float BounceDuration { get => m_BounceDuration; set => m_BounceDuration = value; }
    public AnimationCurve? AnimationCurve { get => m_AnimationCurve; set => m_AnimationCurve = value; }
    public float BounceDistance { get => m_BounceDistance; set => m_BounceDistance = value; }

    /// <summary>
    /// Read once in Start. Each bounce is measured from it and returns to it, so a spacing set
    /// elsewhere later is overwritten.
    /// </summary>
    public float StartingWidth { get; private set; }

    private HorizontalOrVerticalLayoutGroup? Group
    {
        get
        {
            if (m_HorizontalOrVerticalLayoutGroup == null) m_HorizontalOrVerticalLayoutGroup = GetComponent<HorizontalOrVerticalLayoutGroup>();
            return m_HorizontalOrVerticalLayoutGroup;
        }
    }

    protected override void Start() => StartingWidth = Group?.spacing ?? 0f;

    protected override void Update()
    {
        if (m_Running) return;
        // Set before the coroutine starts, so that a Bounce ending within StartCoroutine would
        // still leave the flag false.
        m_Running = true;
        m_Cycle = StartCoroutine(Bounce());
    }

    protected override void OnDestroy()
    {
        if (m_Cycle is not null) StopCoroutine(m_Cycle);
        m_Cycle = null;
    }

    /// <summary>One cycle: rest, then a bounce along the curve, then the spacing exactly as it started.</summary>
    public IEnumerator Bounce()
    {
        float t = 0;
        while (t < m_TimeBeforeBounce)
        {
            yield return null;
            t += Time.deltaTime;
        }
        float a = 0;
        while (a < m_BounceDuration)
        {
            // With a resting spacing of 10, a distance of 10 and a curve value of 0.5, the spacing
            // is 15. Without a curve it stays at rest.
            if (Group is { } g) g.spacing = StartingWidth + (m_AnimationCurve?.Evaluate(a / m_BounceDuration) ?? 0f) * m_BounceDistance;
            yield return null;
            a += Time.deltaTime;
        }
        // The last sample lies short of the curve's end, so the resting value is written
        // explicitly.
        if (Group is { } group) group.spacing = StartingWidth;
        m_Cycle = null;
        m_Running = false;
    }
}
