/*
 * Turns a touch on one palette slot into a selection, a bounce with sound and a call to the
 * controller. The palette controller calls Initialize right after copying the template; until then
 * Go does nothing. Selection and bounce both act on the button's scale, so IsSelected and
 * DoPressEffects have to agree on the resting size, kept in the bounce's InitialScale. The bounce
 * and touch components are looked up on first use and added when the template has none.
 */
using Engine;
using Engine.Rendering;
using PimoTouch;
using PimoUtils;

namespace Quorvik.Building;

/// <summary>A palette button: a touch going down on it repaints the building with its variant.</summary>
public class PaintOptionButton : ScriptComponent, ITouchAreaObserver
{
    public delegate void OnPaintOptionButtonPressed(PaintOptionButton button);

    public static readonly Vector3 SelectedScale = new(1.25f, 1.25f, 1f);

    private bool m_IsSelected;
    private BounceScaleBehaviour? m_Bounce;
    private TouchArea? m_TouchArea;
    private Transform? m_Transform;

    public int OptionIndex { get; private set; }

    public PaintOption? PaintOption { get; private set; }

    public OnPaintOptionButtonPressed? OnButtonPressed { get; set; }

    public Transform Transform => m_Transform ??= transform;

    private BuildingSite? m_Site;

    /// <summary>The building site this belongs to, found among its parents.</summary>
    public virtual BuildingSite? Site => m_Site != null ? m_Site : m_Site = GetComponentInParent<BuildingSite>(true);

    /// <summary>
    /// Uses a bounce found on the button or below it, else adds one with the settings here. The
    /// added one starts disabled, because enabled is read elsewhere as "a bounce is running".
    /// </summary>
    public virtual BounceScaleBehaviour Bounce
    {
        get
        {
            if (m_Bounce != null) return m_Bounce;
            m_Bounce = GetComponentInChildren<BounceScaleBehaviour>(true);
            if (m_Bounce == null)
            {
                m_Bounce = sceneObject.AddComponent<BounceScaleBehaviour>();
                m_Bounce.AmplitudeInPercent = 30f;
                m_Bounce.DurationInFrames = 60;
                m_Bounce.Damping = 0.15f;
                m_Bounce.Strength = 0.15f;
                m_Bounce.enabled = false;
            }
            return m_Bounce;
        }
    }

    public virtual TouchArea TouchArea
    {
        get
        {
            if (m_TouchArea != null) return m_TouchArea;
            m_TouchArea = GetComponent<TouchArea>();
            if (m_TouchArea == null)
            {
                m_TouchArea = sceneObject.AddComponent<TouchArea>();
                m_TouchArea.ResetArea();
            }
            return m_TouchArea;
        }
    }

    /// <summary>Selected buttons stand a quarter larger; a deselected one stops its bounce and goes back to its size.</summary>
    public virtual bool IsSelected
    {
        get => m_IsSelected;
        set
        {
            if (m_IsSelected == value) return;
            m_IsSelected = value;
            var scale = value ? SelectedScale : Vector3.one;
            var bounce = Bounce;
            if (bounce.enabled)
            {
                // Selecting in mid-bounce changes only the resting size and leaves the visible
                // scale to the running bounce. Deselecting stops the bounce first, so that it
                // cannot overwrite the size set below.
                if (value)
                {
                    bounce.InitialScale = scale;
                    return;
                }
                bounce.enabled = false;
            }
            bounce.InitialScale = scale;
            Transform.localScale = scale;
        }
    }

    public virtual void Initialize(PaintOption option, int index, OnPaintOptionButtonPressed callback)
    {
        PaintOption = option;
        OptionIndex = index;
        OnButtonPressed = callback;
    }

    /// <summary>
    /// Selection comes first so that the bounce works from the larger size. The callback comes
    /// last; through it the controller deselects the other buttons and repaints the building.
    /// </summary>
    public virtual void Go()
    {
        if (OnButtonPressed == null) return;
        IsSelected = true;
        DoPressEffects(false);
        OnButtonPressed(this);
    }

    public virtual void DoPressEffects(bool silent)
    {
        var bounce = Bounce;
        // A bounce already running keeps its InitialScale, the resting size IsSelected gave it;
        // only a bounce at rest has it reset.
        if (!bounce.enabled) bounce.ResetInitialScale();
        bounce.Trigger();
        if (!silent) Site?.Audio?.Play(string.Format("PaintOptionButtonDemo ({0})", OptionIndex + 1));
    }

    public virtual void OnTouchCancelled(TouchArea touchArea, PimoTouch.Touch touch) { }

    public virtual void OnTouchDown(TouchArea touchArea, PimoTouch.Touch touch) => Go();

    public virtual void OnTouchEnter(TouchArea touchArea, PimoTouch.Touch touch) { }

    public virtual void OnTouchExit(TouchArea touchArea, PimoTouch.Touch touch) { }

    public virtual void OnTouchUp(TouchArea touchArea, PimoTouch.Touch touch) { }

    protected override void Start()
    {
        var area = TouchArea;
        area.Camera = Site?.Camera;
        // Makes the bounds computed below count instead of the renderers' own.
        area.UseRendererBounds = false;
        // Measures the whole slot around the button, falling back to the button itself when it has
        // no parent.
        var slot = Transform.parent != null ? Transform.parent : Transform;
        // Starts as a point at the button; a default Bounds would stretch the area to the world
        // origin. With no active renderers it stays that point.
        var bounds = new Bounds(Transform.position, Vector3.zero);
        foreach (var r in slot.GetComponentsInChildren<Renderer>()) bounds.Encapsulate(r.bounds);
        area.Bounds = bounds;
    }
}
