namespace PimoParents;

/// <summary>The busy screen: a row of dots that light in turn, under a title when the view gives one.</summary>
[ReferenceableView]
public class ActivityIndicatorView : AnimatedView
{
    private ActivityIndicatorViewBase? m_Base;

    private ActivityIndicatorViewBase? Base => m_Base != null ? m_Base : m_Base = sceneObject.GetComponent<ActivityIndicatorViewBase>();

    public override void Repaint()
    {
        base.Repaint();
        var title = Base?.TitleText;
        if (GetTitleText() is { Length: > 0 } text)
        {
            if (title != null) title.text = text;
        }
        else if (title != null)
        {
            title.sceneObject.SetActive(false);
        }
    }

    /// <summary>The title to show; none hides the title.</summary>
    public virtual string? GetTitleText() => null;
}
