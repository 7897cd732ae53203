/*
 * Runs the creator's hub wheel, from adding icons to reporting the picked step. AddViewOption
 * builds a holder for a step and files it under that step; SetStepViewDetail then removes the icon
 * or starts its sparkles, so it has to come after the add. Show and Hide raise their Will events
 * and drive the waypoint mover, whose arrival comes back to OnWaypointReached for the Did events.
 * Touches find their holder by touch area, and a tap starts Select, which names the step through
 * DidSelectViewOption.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using PimoAudio;
using PimoCore.Depth;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Utils;
using PimoPlayset.Looking;
using PimoTouch;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The creator's home screen: a wheel of step icons. Steps without content lose their icon, steps with new content
/// sparkle (and the first show turns the wheel to one); a tapped icon reacts and, 0.2 s later, names its step.
/// </summary>
public sealed class HubStepView : ScriptComponent, IHubStepView
{
    public const string TapAudio = "Tap";
    public const float SelectDelay = 0.2f;

    public enum Waypoint
    {
        Hide = 0,
        Show = 1,
    }

    /// <summary>One step's icon on the wheel.</summary>
    public sealed class ViewOptionHolderData
    {
        public ICharacterCreatorStepView? View;
        public SceneObject? Holder;
        public TouchArea? TouchArea;
        public TouchAreaObserver? TouchAreaObserver;
        public GrabbedLookTarget? GrabbedLookTarget;
        public IViewContentExpansion[] ContentExpansions = [];
        public ICurveAnimator[] Animators = [];
        public AudioSet? AudioSet;
        public string TapAudio = HubStepView.TapAudio;
    }

    [SerializeField] private WheelView? m_WheelView;
    [SerializeField] private WaypointMover? m_WaypointMover;
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private SceneObject? m_HolderTemplate;
    [SerializeField] private Layer? m_ParticlesLayer;

    private Dictionary<ICharacterCreatorStepView, ViewOptionHolderData>? _holders;
    /// <summary>
    /// Holders with new content, the latest marked first; Hide drops those with no visible
    /// expansion left.
    /// </summary>
    private List<ViewOptionHolderData>? _expanded;
    /// <summary>
    /// The mover whose event is followed now. It is kept apart from m_WaypointMover because that
    /// can be replaced while this view is enabled, and OnDisable must detach from the one it
    /// attached to.
    /// </summary>
    private WaypointMover? _subscribedMover;
    private Coroutine? _selecting;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView>? DidSelectViewOption;

    public WheelView? WheelView { get => m_WheelView; set => m_WheelView = value; }

    public WaypointMover? WaypointMover { get => m_WaypointMover; set => m_WaypointMover = value; }

    public Camera? Camera
    {
        // Falls back to the main camera and keeps it, looking again only when the kept one is
        // null.
        get => m_Camera != null ? m_Camera : m_Camera = Camera.main;
        set => m_Camera = value;
    }

    public SceneObject? HolderTemplate { get => m_HolderTemplate; set => m_HolderTemplate = value; }

    public Layer? ParticlesLayer { get => m_ParticlesLayer; set => m_ParticlesLayer = value; }

    public bool HasIconBeenScrolledTo { get; private set; }

    public bool AllowRandomCharacterPreviewReactions => true;

    public IReadOnlyDictionary<ICharacterCreatorStepView, ViewOptionHolderData> Holders => HolderMap;

    public IReadOnlyList<ViewOptionHolderData> ExpandedContent => Expanded;

    /// <summary>Whether a tapped icon's step is about to be named (further taps wait until it is).</summary>
    public bool IsSelecting => _selecting != null;

    private Dictionary<ICharacterCreatorStepView, ViewOptionHolderData> HolderMap => _holders ??= [];

    private List<ViewOptionHolderData> Expanded => _expanded ??= [];

    /// <summary>Adds a step's icon. An icon added again for the same step replaces the earlier one on the wheel.</summary>
    public void AddViewOption(ICharacterCreatorStepView stepView, SceneObject icon)
    {
        // The old holder must go before the new one is filed, or its object would stay on the
        // wheel with no entry leading to it.
        if (HolderMap.TryGetValue(stepView, out var earlier)) RemoveHolder(earlier);
        var holder = m_HolderTemplate != null ? Instantiate(m_HolderTemplate) : new SceneObject("Holder");
        holder.name = (stepView as Component)?.name + " Holder";
        holder.SetActive(true);
        if (holder.GetComponent<Layer>() == null) holder.AddComponent<Layer>();
        var data = new ViewOptionHolderData
        {
            View = stepView,
            Holder = holder,
            TouchArea = holder.GetComponentInChildren<TouchArea>() ?? holder.AddComponent<TouchArea>(),
            TouchAreaObserver = holder.GetComponentInChildren<TouchAreaObserver>() ?? holder.AddComponent<TouchAreaObserver>(),
            GrabbedLookTarget = holder.GetComponent<GrabbedLookTarget>() ?? holder.AddComponent<GrabbedLookTarget>(),
            AudioSet = holder.GetComponentInChildren<AudioSet>(),
        };
        // Read once per icon, so setting Camera later does not reach icons already added.
        data.TouchArea.Camera = Camera;
        // An icon answers taps only (a drag lifted from it opens nothing); the wheel behind it gets the same touch
        // and turns with a drag.
        data.TouchArea.PassTouchesThrough = true;
        data.TouchAreaObserver.TouchDownDelegate += OnTouchDown;
        data.TouchAreaObserver.TouchUpDelegate += OnTouchUp;
        icon.transform.SetParent(holder.transform, false);
        icon.transform.localPosition = Vector3.zero;
        icon.SetActive(true);
        // Searches the icon, not the holder, and includes inactive children; parts added to the
        // icon afterwards are not found.
        data.ContentExpansions = icon.GetComponentsInChildren<IViewContentExpansion>(true);
        data.Animators = icon.GetComponentsInChildren<ICurveAnimator>(true);
        HolderMap[stepView] = data;
        m_WheelView?.Add(holder, false);
    }

    public void SetStepViewDetail(ICharacterCreatorStepView? stepView, StepViewDetail detail)
    {
        if (stepView == null || !HolderMap.TryGetValue(stepView, out var data))
        {
            // The hub itself has no icon, so a detail sent for it is ignored quietly; a null or
            // unknown step is logged.
            if (!ReferenceEquals(stepView, this)) Debug.LogWarning("View does not exist in hub: " + (stepView as Component)?.name, stepView as EngineObject);
            return;
        }
        string name = (stepView as Component)?.name ?? "";
        // Hidden wins over updated: a detail with both flags set removes the icon and starts no
        // sparkles.
        if (detail.IsIconHidden)
        {
            Debug.Log(name + " has no content, removing it!", stepView as EngineObject);
            RemoveHolder(data);
            return;
        }
        if (!detail.IsUpdated) return;
        Debug.Log(name + " has updated content!", stepView as EngineObject);
        foreach (var expansion in data.ContentExpansions)
        {
            if (m_ParticlesLayer != null) expansion.SetLayer(m_ParticlesLayer);
            expansion.Show();
        }
        // Inserting at the front makes the last marked step the scroll target: marking A, then B,
        // gives B, A, and the first show turns to B. A step marked twice keeps its place.
        if (!Expanded.Contains(data)) Expanded.Insert(0, data);
    }

    public void Show(bool animated)
    {
        // Activation comes first so that OnEnable can attach to the mover before the move is asked
        // for; otherwise its arrival could be missed.
        sceneObject.SetActive(true);
        // The flag is set only when there is an icon to turn to, so a show without new content
        // leaves the turn for a later one.
        if (!HasIconBeenScrolledTo && Expanded.Count > 0)
        {
            HasIconBeenScrolledTo = true;
            m_WheelView?.ScrollTo(Expanded[0].Holder, false);
        }
        m_WheelView?.SetLock(false);
        WillShow?.Invoke(this);
        if (m_WaypointMover != null) m_WaypointMover.MoveTo((int)Waypoint.Show, animated);
        else DidShow?.Invoke(this);
    }

    public void Hide(bool animated)
    {
        // Walks backwards because RemoveAt shifts the entries after it. A holder whose icon has no
        // expansions also goes, since Any is false for an empty array.
        for (int i = Expanded.Count - 1; i >= 0; i--)
            if (!Expanded[i].ContentExpansions.Any(e => e.IsVisible)) Expanded.RemoveAt(i);
        m_WheelView?.SetLock(true);
        WillHide?.Invoke(this);
        // With no mover the arrival is reported at once, so DidHide and the deactivation still
        // happen.
        if (m_WaypointMover != null) m_WaypointMover.MoveTo((int)Waypoint.Hide, animated);
        else OnWaypointReached((int)Waypoint.Hide, null);
    }

    public void DestroyAllOptions()
    {
        m_WheelView?.Clear();
        foreach (var data in HolderMap.Values)
            if (data.Holder != null) Destroy(data.Holder);
        HolderMap.Clear();
    }

    protected override void OnEnable()
    {
        if (_subscribedMover != null) _subscribedMover.DidReachWaypoint -= OnWaypointReached;
        _subscribedMover = m_WaypointMover;
        if (_subscribedMover != null) _subscribedMover.DidReachWaypoint += OnWaypointReached;
    }

    protected override void OnDisable()
    {
        if (_subscribedMover != null) _subscribedMover.DidReachWaypoint -= OnWaypointReached;
        _subscribedMover = null;
        // If the wait in Select is cut off, the line there that clears this field never runs, and
        // without this reset later taps would be refused.
        _selecting = null;
    }

    private void RemoveHolder(ViewOptionHolderData data)
    {
        // Removes the entry only while it still points to this holder, so a newer icon filed for
        // the same step is kept.
        if (data.View != null && HolderMap.TryGetValue(data.View, out var current) && current == data) HolderMap.Remove(data.View);
        Expanded.Remove(data);
        if (data.Holder == null) return;
        m_WheelView?.Remove(data.Holder);
        Destroy(data.Holder);
    }

    private void OnWaypointReached(int index, Transform? target)
    {
        if (index == (int)Waypoint.Hide)
        {
            // Raised before the deactivation, so listeners run while the hub object is still
            // active.
            DidHide?.Invoke(this);
            sceneObject.SetActive(false);
        }
        else if (index == (int)Waypoint.Show)
        {
            DidShow?.Invoke(this);
        }
    }

    /// <summary>
    /// Gives null for a touch area whose holder has been removed; both touch handlers then do
    /// nothing.
    /// </summary>
    private ViewOptionHolderData? HolderOf(TouchArea area)
    {
        foreach (var data in HolderMap.Values)
            if (data.TouchArea == area) return data;
        return null;
    }

    /// <summary>While an icon is pressed the preview character looks at it.</summary>
    private void OnTouchDown(TouchArea area, Touch touch)
    {
        if (HolderOf(area)?.GrabbedLookTarget is { } target && target != null) target.Activate();
    }

    private void OnTouchUp(TouchArea area, Touch touch)
    {
        if (HolderOf(area) is not { } data) return;
        // Comes before the tap test, so a press that ends as a drag also releases the character's
        // look.
        if (data.GrabbedLookTarget != null) data.GrabbedLookTarget.Deactivate();
        if (!touch.IsTap) return;
        // Runs before the pending check: with A tapped at 0 s and B at 0.1 s, B's sparkles are
        // told of the touch, but only A is named, at 0.2 s.
        foreach (var expansion in data.ContentExpansions)
            if (expansion.IsVisible) expansion.OnTouchUp(touch);
        // One step at a time: a second tap while the first one's step is about to open is not another pick.
        if (_selecting != null || !isActiveAndEnabled) return;
        foreach (var animator in data.Animators) animator.Play();
        if (data.AudioSet != null && data.AudioSet.isActiveAndEnabled) data.AudioSet.Play(data.TapAudio);
        _selecting = StartCoroutine(Select(data));
    }

    private IEnumerator Select(ViewOptionHolderData data)
    {
        yield return new WaitForSeconds(SelectDelay);
        // Cleared before the event, so listeners see IsSelecting as false and a handler that
        // throws does not leave taps blocked.
        _selecting = null;
        if (data.View != null) DidSelectViewOption?.Invoke(data.View);
    }
}
