using Engine;
using Engine.Canvas;
using PimoUI;

namespace PimoParents;

/// <summary>
/// The base of form screens: at start it lays out the main column and the footer at once, and every frame it sizes
/// the bottom graphic to the room beside the footer; a repaint also repaints the form items of the pages that are
/// shown (those on hidden pages wait until their page shows).
/// </summary>
public abstract class AbstractAccountFormView : AnimatedView
{
    private AccountFormViewBase? m_FormBase;
    private bool m_FormBaseLooked;
    private readonly List<AbstractFormItem> m_Items = [];

    /// <summary>The rectangle of the screen's canvas, set at start.</summary>
    public RectTransform? CanvasTransform { get; private set; }

    private AccountFormViewBase? FormBase
    {
        get
        {
            if (!m_FormBaseLooked)
            {
                m_FormBaseLooked = true;
                m_FormBase = sceneObject.GetComponent<AccountFormViewBase>();
            }
            return m_FormBase;
        }
    }

    public RectTransform? FormBottomMeshGraphic => FormBase?.FormBottomMeshGraphic;

    public RectTransform? FooterArea => FormBase?.FooterArea;

    public RectTransform? PrimaryVerticalLayoutGroup => FormBase?.PrimaryVerticalLayoutGroup;

    protected override void Start() => OnViewStart();

    /// <summary>The screen's start: the layout first; subclasses extend it.</summary>
    protected virtual void OnViewStart()
    {
        CanvasTransform = Canvas != null ? Canvas.transform as RectTransform : null;
        if (PrimaryVerticalLayoutGroup != null) LayoutRebuilder.ForceRebuildLayoutImmediate(PrimaryVerticalLayoutGroup);
        if (FooterArea != null) LayoutRebuilder.ForceRebuildLayoutImmediate(FooterArea);
        if (FormBottomMeshGraphic != null) PlaceBottomMeshGraphic();
    }

    protected override void Update()
    {
        if (FormBottomMeshGraphic != null) PlaceBottomMeshGraphic();
    }

    /// <summary>Sizes the bottom graphic to half the canvas's width less half the footer's, and redraws its mesh.</summary>
    public void PlaceBottomMeshGraphic()
    {
        var graphic = FormBottomMeshGraphic;
        if (graphic == null) return;
        float canvasWidth = CanvasTransform != null ? CanvasTransform.rect.width : 0f;
        float footerWidth = FooterArea != null ? FooterArea.sizeDelta.x : 0f;
        graphic.sizeDelta = new Vector2(0.5f * canvasWidth - 0.5f * footerWidth, graphic.sizeDelta.y);
        if (graphic.sceneObject.GetComponent<MeshGraphic>() is { } mesh)
        {
            mesh.RebuildMesh();
            mesh.SetVerticesDirty();
        }
    }

    public override void Repaint()
    {
        base.Repaint();
        m_Items.Clear();
        sceneObject.GetComponentsInChildren(false, m_Items);
        foreach (var item in m_Items) item.Repaint();
    }
}
