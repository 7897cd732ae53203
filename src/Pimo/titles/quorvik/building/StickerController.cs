/*
 * Runs the sticker stage: Show and Hide drive the dispensers and the object's active state, and
 * Update keeps the stage at the top centre of the view. While enabled it is registered with the
 * touch dispatcher. OnTouchBegan finds a sticker and records it in StickerTouchMap, and later
 * events of that touch go to the recorded sticker, wherever the finger is by then. Ending or
 * cancelling the touch removes the entry.
 */
using System.Collections;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoTouch;
using Quorvik.Utils;

namespace Quorvik.Building;

/// <summary>
/// The sticker stage of the building site: it shows and hides the dispensers hanging from the top of the view and
/// hands touches to the stickers under them, the topmost first.
/// </summary>
public class StickerController : ScriptComponent, ISingleTouchObserver
{
    public const int TouchPriority = 20;
    /// <summary>
    /// The most colliders one query can report; further hits are left out.
    /// </summary>
    public const int OverlapBufferSize = 50;

    [SerializeField] private Engine.LayerMask m_StickerLayerMask = 1;
    [SerializeField] private int m_MaxStickerCount = 50;

    private List<StickerDispenser>? m_Dispensers;
    private Dictionary<PimoTouch.Touch, Sticker>? m_StickerTouchMap;
    private BuildingSite? m_Site;
    private Transform? m_Transform;
    /// <summary>
    /// A copy of the active set, so switching colliders doesn't depend on the set staying
    /// unchanged. Both lists are reused between touches to avoid allocating.
    /// </summary>
    private readonly List<Sticker> m_Listed = [];
    private readonly List<Sticker> m_Candidates = [];

    public virtual bool IsShowing { get; set; }

    public Collider2D[]? OverlapResults { get; private set; }

    public Dictionary<PimoTouch.Touch, Sticker> StickerTouchMap => m_StickerTouchMap ??= [];

    public virtual Camera? Camera => Site?.Camera ?? Camera.main;

    public virtual BuildingSite? Site => m_Site != null ? m_Site : m_Site = GetComponentInParent<BuildingSite>(true);

    public virtual DepthGroup? BuildingDepthGroup => Site?.BuildingDepthGroup;

    public virtual DepthGroup? DraggingDepthGroup => Site?.DraggingDepthGroup;

    public virtual List<StickerDispenser> Dispensers
    {
        // Inactive children count too; the list is kept until Start clears it or a new one is set.
        get => m_Dispensers ??= [.. GetComponentsInChildren<StickerDispenser>(true)];
        set => m_Dispensers = value;
    }

    public virtual int MaxStickerCount { get => m_MaxStickerCount; set => m_MaxStickerCount = value; }

    public virtual Engine.LayerMask StickerLayerMask { get => m_StickerLayerMask; set => m_StickerLayerMask = value; }

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual Vector2 Position
    {
        get => Transform.position;
        set => Transform.position = new Vector3(value.x, value.y, Transform.position.z);
    }

    public virtual void Show()
    {
        if (IsShowing) return;
        IsShowing = true;
        // Ends a running HideRoutine, which would otherwise switch the stage off once the
        // dispensers were idle.
        StopAllCoroutines();
        sceneObject.SetActive(true);
        foreach (var d in Dispensers) d.Activate();
    }

    public virtual void Hide()
    {
        if (!IsShowing) return;
        IsShowing = false;
        StopAllCoroutines();
        // A coroutine can't be started on an inactive object, and an inactive stage is already out
        // of sight.
        if (sceneObject.activeInHierarchy) StartCoroutine(HideRoutine());
    }

    private IEnumerator HideRoutine()
    {
        foreach (var d in Dispensers) d.Deactivate();
        // The object stays active until the hangers are up, because their own Update does the
        // hoisting. Destroyed dispensers count as finished.
        while (true)
        {
            if (Dispensers.All(d => d == null || d.State == StickerDispenserState.Idle))
            {
                sceneObject.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Takes the touch for the topmost sticker under it that accepts it: the stickers' touch colliders are switched on
    /// for one overlap query, and the stickers found are tried nearest the viewer first.
    /// </summary>
    public virtual bool OnTouchBegan(PimoTouch.Touch touch)
    {
        OverlapResults ??= new Collider2D[OverlapBufferSize];
        if (Camera is not { } camera) return false;
        var world = camera.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, 0f));
        m_Listed.Clear();
        m_Listed.AddRange(Sticker.AllActive);
        // The stickers keep their colliders off, so without this step the query would find none of
        // them.
        foreach (var s in m_Listed)
        {
            if (s.BasicTouchCollider is { } c) c.enabled = true;
        }
        var count = Physics2D.OverlapPointNonAlloc(new Vector2(world.x, world.y), OverlapResults, m_StickerLayerMask.value);
        // Switched off again at once, whatever the query found.
        foreach (var s in m_Listed)
        {
            if (s != null && s.BasicTouchCollider is { } c) c.enabled = false;
        }
        m_Candidates.Clear();
        for (var i = 0; i < count; i++)
        {
            var sticker = OverlapResults[i] != null ? OverlapResults[i].GetComponent<Sticker>() : null;
            // A sticker with several colliders under the finger is tried once.
            if (sticker != null && !m_Candidates.Contains(sticker)) m_Candidates.Add(sticker);
        }
        // Smaller z is nearer the viewer, so a sticker at -2 is tried before one at -1.
        m_Candidates.Sort(static (a, b) => a.Transform.position.z.CompareTo(b.Transform.position.z));
        foreach (var sticker in m_Candidates)
        {
            // A sticker that is already being dragged refuses, and the touch passes to the next
            // one down.
            if (!sticker.OnTouchBegan(touch)) continue;
            StickerTouchMap[touch] = sticker;
            m_Candidates.Clear();
            return true;
        }
        m_Candidates.Clear();
        return false;
    }

    public virtual void OnTouchMoved(PimoTouch.Touch touch)
    {
        // The sticker may have been destroyed during the touch; its entry then stays until the
        // touch ends.
        if (StickerTouchMap.TryGetValue(touch, out var s) && s != null) s.OnTouchMoved(touch);
    }

    public virtual void OnTouchEnded(PimoTouch.Touch touch)
    {
        // Removing comes first, so the entry goes even when the sticker no longer exists.
        if (!StickerTouchMap.Remove(touch, out var s) || s == null) return;
        s.OnTouchEnded(touch);
    }

    public virtual void OnTouchCancelled(PimoTouch.Touch touch)
    {
        if (!StickerTouchMap.Remove(touch, out var s) || s == null) return;
        s.OnTouchCancelled(touch);
    }

    protected override void Awake() => _ = StickerTouchMap;

    protected override void OnEnable()
    {
        if (Application.isPlaying && TouchDispatcher.Instance is { } dispatcher) dispatcher.Add(this, TouchPriority, true);
    }

    protected override void OnDisable()
    {
        TouchDispatcher.Existing?.Remove(this);
    }

    protected override void Start()
    {
        // Drops a list collected earlier, so the children are looked up afresh.
        m_Dispensers = null;
        _ = Dispensers;
        // Hide returns early unless the stage counts as showing, so this lets it run and the stage
        // starts out hidden.
        IsShowing = true;
        Hide();
    }

    protected override void Update()
    {
        if (!IsShowing || Camera is not { } camera) return;
        var top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 0f));
        // Followed each frame, so the stage keeps its place when the camera moves or zooms.
        Position = new Vector2(top.x, top.y);
    }

    protected override void Reset()
    {
        var layer = Quorvik.LayerMask.NameToLayer("Default");
        // The mask holds one bit per layer: layer 3 gives 8. An unknown layer name gives -1 and
        // falls back to the first layer.
        m_StickerLayerMask = layer >= 0 ? 1 << layer : 1;
        m_MaxStickerCount = 50;
    }
}
