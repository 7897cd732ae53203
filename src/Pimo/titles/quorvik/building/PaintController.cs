/*
 * Runs the palette as a small state machine. ShowPalette and HidePalette request a change, the
 * State setter does the entry work of the new state, and Update moves the palette and ends a slide
 * once it is close to its target. Buttons are made from the building's paint options when a slide
 * in begins, and report a tap through the callback handed to them. A tap repaints the building,
 * marks its button and cuts short a demo still running. Start has to run before ShowPalette has
 * any effect, since it moves the state out of Unknown.
 */
using System.Collections;
using Engine;
using Engine.Rendering;

namespace Quorvik.Building;

/// <summary>
/// The paint palette of a finished summer building: it slides down from the top of the view with one button per
/// paint variant, bounces them one after another with their demo sounds, and repaints the building with the
/// variant of the button tapped.
/// </summary>
public class PaintController : ScriptComponent
{
    public const float ButtonDemoInterval = 0.325f;
    public const float SmoothTime = 0.5f;

    [SerializeField] private Transform? m_PaletteTransform;
    [SerializeField] private Transform? m_PalettePositionUp;
    [SerializeField] private Transform? m_PalettePositionDown;
    [SerializeField] private Transform? m_SelectedButtonHighlight;
    [SerializeField] private Transform[]? m_ButtonPositions;

    private PaintControllerState m_State;
    /// <summary>
    /// The speed SmoothDamp carries from frame to frame. It is zeroed when a slide in begins but
    /// kept when the palette turns back, so a reversal starts from the current motion.
    /// </summary>
    private Vector2 m_PaletteVelocity;
    private Transform? m_Transform;

    private BuildingSite? m_Site;

    /// <summary>The building site this belongs to, found among its parents.</summary>
    public virtual BuildingSite? Site => m_Site != null ? m_Site : m_Site = GetComponentInParent<BuildingSite>(true);

    public virtual Building? Building { get; set; }

    /// <summary>
    /// Unset slots read as an empty array, so the loops over the slots simply do nothing.
    /// </summary>
    public virtual Transform[] ButtonPositions { get => m_ButtonPositions ?? []; set => m_ButtonPositions = value; }

    public virtual Camera? Camera => Site?.Camera;

    /// <summary>
    /// Set by the first accepted tap; showing the palette again does not clear it.
    /// </summary>
    public virtual bool HasBeenTouched { get; set; }

    public virtual Transform? PaletteTransform { get => m_PaletteTransform; set => m_PaletteTransform = value; }

    public virtual Transform? PalettePositionUp { get => m_PalettePositionUp; set => m_PalettePositionUp = value; }

    public virtual Transform? PalettePositionDown { get => m_PalettePositionDown; set => m_PalettePositionDown = value; }

    public virtual Transform? SelectedButtonHighlight { get => m_SelectedButtonHighlight; set => m_SelectedButtonHighlight = value; }

    public virtual Transform? PaletteTarget { get; set; }

    public bool IsBouncingButtons { get; private set; }

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual bool IsShowing => m_State != PaintControllerState.Deactivated;

    /// <summary>
    /// Compares squared distances: 0.01 means closer than 0.1 units. Without a palette or a target
    /// it is false, so Update does not end a slide by itself.
    /// </summary>
    public virtual bool IsNearTarget
    {
        get
        {
            if (m_PaletteTransform == null || PaletteTarget == null) return false;
            return (PalettePosition - PaletteTargetPosition).sqrMagnitude < 0.01f;
        }
    }

    public virtual Vector2 Position { get => XY(Transform); set => SetXY(Transform, value); }

    public virtual Vector2 PalettePosition
    {
        get => m_PaletteTransform != null ? XY(m_PaletteTransform) : Vector2.zero;
        set
        {
            if (m_PaletteTransform != null) SetXY(m_PaletteTransform, value);
        }
    }

    public virtual Vector2 PaletteTargetPosition => PaletteTarget != null ? XY(PaletteTarget) : PalettePosition;

    public virtual Vector2 SelectedButtonHighlightPosition
    {
        get => m_SelectedButtonHighlight != null ? XY(m_SelectedButtonHighlight) : Vector2.zero;
        set
        {
            if (m_SelectedButtonHighlight != null) SetXY(m_SelectedButtonHighlight, value);
        }
    }

    /// <summary>
    /// The field is written before the entry work runs, so code called from there sees the new
    /// state. Setting the current state again does nothing, which keeps the entry work from running
    /// twice.
    /// </summary>
    public virtual PaintControllerState State
    {
        get => m_State;
        set
        {
            if (m_State == value) return;
            m_State = value;
            OnStateDidChange(value);
        }
    }

    /// <summary>
    /// Accepted only while the palette is hidden or on its way out; otherwise the call is ignored
    /// and the building stays as it was. The building is stored before the state changes because
    /// that change rebuilds the buttons from it.
    /// </summary>
    public virtual void ShowPalette(Building building)
    {
        if (m_State is not (PaintControllerState.Deactivated or PaintControllerState.Deactivating)) return;
        Building = building;
        State = PaintControllerState.Activating;
    }

    public virtual void HidePalette()
    {
        if (m_State is PaintControllerState.Active or PaintControllerState.Activating) State = PaintControllerState.Deactivating;
    }

    private void OnStateDidChange(PaintControllerState state)
    {
        switch (state)
        {
            case PaintControllerState.Deactivated:
                // With the object switched off Update no longer runs; ShowPalette wakes it again
                // through Activating.
                sceneObject.SetActive(false);
                break;
            case PaintControllerState.Activating:
                // A palette still sliding out jumps back to the upper position, so a slide in
                // starts from there whatever came before. Position and buttons are set before the
                // object is switched on, so no stale palette shows.
                if (m_PalettePositionUp != null) PalettePosition = XY(m_PalettePositionUp);
                m_PaletteVelocity = Vector2.zero;
                RebuildPalette();
                sceneObject.SetActive(true);
                PaletteTarget = m_PalettePositionDown;
                Site?.Audio?.Play("PaintPaletteAppeared");
                break;
            case PaintControllerState.Active:
                StartCoroutine(ButtonDemo());
                break;
            case PaintControllerState.Deactivating:
                PaletteTarget = m_PalettePositionUp;
                break;
        }
    }

    /// <summary>The buttons of the slots in order; a slot without a button gives none.</summary>
    public PaintOptionButton? ButtonAt(int slot) =>
        slot >= 0 && slot < ButtonPositions.Length && ButtonPositions[slot] is { } t ? t.GetComponentInChildren<PaintOptionButton>(true) : null;

    /// <summary>
    /// One button per slot for the building's paint option of that place, the current variant's selected. A building
    /// with fewer variants than slots leaves the remaining slots empty.
    /// </summary>
    public virtual void RebuildPalette()
    {
        PaintOptionButton? selected = null;
        var options = Building != null ? Building.PaintOptions : [];
        for (var i = 0; i < ButtonPositions.Length; i++)
        {
            var slot = ButtonPositions[i];
            if (slot == null) continue;
            // Old buttons go before the option is checked, so a slot that has no option this time
            // ends up empty. They are switched off first, so they do not show while their removal
            // is pending.
            foreach (var old in slot.GetComponentsInChildren<PaintOptionButton>(true))
            {
                old.sceneObject.SetActive(false);
                Destroy(old.sceneObject);
            }
            if (i >= options.Count || options[i] is not { } option || option.PaintOptionButtonTemplate is not { } template) continue;
            var copy = Instantiate(template.sceneObject);
            copy.SetActive(true);
            copy.transform.SetParent(slot, false);
            copy.transform.localPosition = Vector3.zero;
            copy.transform.localScale = Vector3.one;
            var button = copy.GetComponent<PaintOptionButton>()!;
            // The slot index becomes OptionIndex, so a tapped button plays the same numbered sound
            // as its turn in the demo.
            button.Initialize(option, i, OnPaletteButtonPressed);
            // The current variant is recognised by its own object being switched on; if several
            // are, the last one wins.
            if (option.sceneObject.activeSelf) selected = button;
        }
        Highlight(selected);
    }

    /// <summary>
    /// Selects the given button and deselects the others by comparing each slot's button with it.
    /// With null everything is deselected and the ring stays where it was. The ring takes the
    /// button's world position; in a palette from PaletteTemplate it is a child of the palette and
    /// so slides along with it.
    /// </summary>
    private void Highlight(PaintOptionButton? selected)
    {
        for (var i = 0; i < ButtonPositions.Length; i++)
        {
            if (ButtonAt(i) is { } b) b.IsSelected = b == selected;
        }
        if (selected != null) SelectedButtonHighlightPosition = XY(selected.Transform);
    }

    /// <summary>
    /// Empty slots take their turn in time too. With three slots the turns come at about 0, 0.325
    /// and 0.65 seconds, and the flag drops at about 0.975.
    /// </summary>
    private IEnumerator ButtonDemo()
    {
        IsBouncingButtons = true;
        for (var i = 0; i < ButtonPositions.Length; i++)
        {
            if (ButtonAt(i) is { } b)
            {
                // Silent, because the next line plays the sound itself; otherwise it would be
                // heard twice.
                b.DoPressEffects(true);
                Site?.Audio?.Play(string.Format("PaintOptionButtonDemo ({0})", i + 1));
            }
            yield return new WaitForSeconds(ButtonDemoInterval);
        }
        IsBouncingButtons = false;
    }

    /// <summary>
    /// A tap during the slide in counts: the palette becomes Active at once, while Update keeps
    /// easing it to its place. Taps while it slides out are dropped here.
    /// </summary>
    public virtual void OnPaletteButtonPressed(PaintOptionButton button)
    {
        if (m_State == PaintControllerState.Activating) State = PaintControllerState.Active;
        if (m_State != PaintControllerState.Active) return;
        if (IsBouncingButtons)
        {
            StopAllCoroutines();
            IsBouncingButtons = false;
            for (var i = 0; i < ButtonPositions.Length; i++)
            {
                if (ButtonAt(i) is not { } b) continue;
                // Switched off by hand because setting IsSelected to false returns early on a
                // button that is not selected, which would leave its demo bounce running.
                b.Bounce.enabled = false;
                b.IsSelected = false;
            }
            // The loop above also reset the tapped button, so its selection and bounce are started
            // again.
            button.IsSelected = true;
            button.DoPressEffects(false);
        }
        if (Building != null && button.PaintOption != null) Building.SetPaintOption(button.PaintOption);
        Highlight(button);
        HasBeenTouched = true;
    }

    protected override void Start()
    {
        if (m_State == PaintControllerState.Unknown) State = PaintControllerState.Deactivated;
    }

    protected override void Update()
    {
        if (m_State is not (PaintControllerState.Activating or PaintControllerState.Active or PaintControllerState.Deactivating)) return;
        if (Camera is { } camera)
        {
            var top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 0f));
            // Keeps the root at the top middle of the view, so the upper and lower positions,
            // being relative to it, hold when the camera moves or zooms.
            Position = new Vector2(top.x, top.y);
        }
        if (m_PaletteTransform != null && PaletteTarget != null)
        {
            // Runs in Active as well, so the last 0.1 units left when the state changed are still
            // covered.
            PalettePosition = Vector2.SmoothDamp(PalettePosition, PaletteTargetPosition, ref m_PaletteVelocity, SmoothTime, float.PositiveInfinity, Time.deltaTime);
        }
        if (m_State == PaintControllerState.Activating && IsNearTarget) State = PaintControllerState.Active;
        else if (m_State == PaintControllerState.Deactivating && IsNearTarget) State = PaintControllerState.Deactivated;
    }

    private static Vector2 XY(Transform t) => new(t.position.x, t.position.y);

    /// <summary>
    /// Moves in the plane only and keeps z, which holds the drawing depth.
    /// </summary>
    private static void SetXY(Transform t, Vector2 v) => t.position = new Vector3(v.x, v.y, t.position.z);
}
