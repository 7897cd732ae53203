using System.Collections;
using Engine.Canvas;

namespace PimoParents;

/// <summary>The dimming layer under the parents' screens: it fades in and out, and shows its image only under full-screen views.</summary>
public sealed class BackgroundView : View
{
    private Image? m_Image;

    private Image? Image => m_Image != null ? m_Image : m_Image = sceneObject.GetComponent<Image>();

    public override IEnumerator Appear(bool animated) => TransitionUtil.FadeIn(this, animated);

    public override IEnumerator Disappear(bool animated) => TransitionUtil.FadeOut(this, animated);

    public void ShowBackgroundGraphic()
    {
        if (Image != null) Image.enabled = true;
    }

    public void HideBackgroundGraphic()
    {
        if (Image != null) Image.enabled = false;
    }
}
