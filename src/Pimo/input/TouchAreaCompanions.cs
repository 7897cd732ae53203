/*
 * Companion components for TouchArea that configure it or pass on its notifications. One relays
 * the area's callbacks to delegates, one copies a canvas rectangle into the area's Center and
 * Extents, and one feeds a depth layer's rank into the area's Priority. They work independently of
 * each other and act on the area through its public members.
 */
using Engine;
using Engine.Canvas;

namespace PimoTouch
{
    /// <summary>Relays a touch area's five callbacks to settable callbacks while enabled.</summary>
    public class TouchAreaObserver : ScriptComponent, ITouchAreaObserver
    {
        public delegate void Delegate(TouchArea touchArea, Touch touch);

        public Delegate? TouchCancelledDelegate { get; set; }
        public Delegate? TouchDownDelegate { get; set; }
        public Delegate? TouchEnterDelegate { get; set; }
        public Delegate? TouchExitDelegate { get; set; }
        public Delegate? TouchUpDelegate { get; set; }

        public virtual void OnTouchCancelled(TouchArea touchArea, Touch touch) => Call(TouchCancelledDelegate, touchArea, touch);
        public virtual void OnTouchDown(TouchArea touchArea, Touch touch) => Call(TouchDownDelegate, touchArea, touch);
        public virtual void OnTouchEnter(TouchArea touchArea, Touch touch) => Call(TouchEnterDelegate, touchArea, touch);
        public virtual void OnTouchExit(TouchArea touchArea, Touch touch) => Call(TouchExitDelegate, touchArea, touch);
        public virtual void OnTouchUp(TouchArea touchArea, Touch touch) => Call(TouchUpDelegate, touchArea, touch);

        private void Call(Delegate? slot, TouchArea touchArea, Touch touch)
        {
            // The area notifies the observers it finds on its own object without checking whether
            // they are enabled, so the check is made here. An unset callback is skipped.
            if (enabled) slot?.Invoke(touchArea, touch);
        }
    }

    /// <summary>Fits a touch area's local rectangle to a canvas rectangle when it starts.</summary>
    public class FitTouchAreaToUIRect : ScriptComponent
    {
        [SerializeField] private TouchArea? m_TouchArea;
        [SerializeField] private RectTransform? m_UIRect;

        public TouchArea? TouchArea => m_TouchArea;
        public RectTransform? UIRect => m_UIRect;
        public float Width => m_UIRect != null ? m_UIRect.rect.width : 0f;
        public float Height => m_UIRect != null ? m_UIRect.rect.height : 0f;

        /// <summary>
        /// Goes from the rectangle's local space through world space to the area's, so the two may
        /// have different parents, scales or pivots. The centre is relative to the pivot: a 100 by
        /// 40 rectangle with its pivot at the lower left gives (50, 20).
        /// </summary>
        public void CenterTouchArea()
        {
            if (m_TouchArea == null || m_UIRect == null) return;
            Vector2 centre = m_UIRect.rect.center;
            Vector3 world = m_UIRect.TransformPoint(new Vector3(centre.x, centre.y, 0f));
            Vector3 local = m_TouchArea.Transform.InverseTransformPoint(world);
            m_TouchArea.Center = new Vector2(local.x, local.y);
        }

        /// <summary>
        /// The area reads Center and Extents only while its UseRendererBounds is false; otherwise
        /// this fit does not change its region.
        /// </summary>
        public void UpdateTouchAreaBounds()
        {
            if (m_TouchArea == null || m_UIRect == null) return;
            CenterTouchArea();
            // Extents are half sizes, and a vector transform applies rotation and scale but no
            // position. A 200 by 80 rectangle at scale 1 gives (100, 40), which becomes (50, 20)
            // in an area scaled by 2.
            Vector3 world = m_UIRect.TransformVector(new Vector3(Width / 2f, Height / 2f, 0f));
            Vector3 local = m_TouchArea.Transform.InverseTransformVector(world);
            m_TouchArea.Extents = new Vector2(local.x, local.y);
        }

        /// <summary>
        /// Fills empty references from this object and warns about each one still missing. Start
        /// does not call it, and the fitting methods do nothing while either reference is null.
        /// </summary>
        public void CheckSerializedComponents()
        {
            if (m_UIRect == null) m_UIRect = GetComponent<RectTransform>();
            if (m_UIRect == null) Debug.LogWarning($"{nameof(FitTouchAreaToUIRect)}: {nameof(m_UIRect)} is not assigned in the editor.", this);
            if (m_TouchArea == null) m_TouchArea = GetComponent<TouchArea>();
            if (m_TouchArea == null) Debug.LogWarning($"{nameof(FitTouchAreaToUIRect)}: {nameof(m_TouchArea)} is not assigned in the editor.", this);
        }

        protected override void Reset() => CheckSerializedComponents();

        /// <summary>
        /// The fit is made once; if the rectangle changes later, UpdateTouchAreaBounds must be
        /// called again.
        /// </summary>
        protected override void Start()
        {
            CenterTouchArea();
            UpdateTouchAreaBounds();
        }
    }
}

namespace PimoTouch.Depth
{
    using PimoCore.Depth;

    /// <summary>Keeps a touch area's priority equal to its depth layer's rank, so what is drawn in front is touched first.</summary>
    public class LayerRankedTouchPriority : ScriptComponent
    {
        [SerializeField] private Layer? m_Layer;
        [SerializeField] private TouchArea? m_TouchArea;
        /// <summary>
        /// The layer actually subscribed to, kept apart from m_Layer so that unsubscribing reaches
        /// the same layer even if that field has changed since.
        /// </summary>
        private Layer? m_Listening;

        /// <summary>
        /// Searches this object and its parents, inactive ones included, and caches the result;
        /// while nothing is found, each read searches again.
        /// </summary>
        public Layer? Layer => m_Layer != null ? m_Layer : m_Layer = GetComponentInParent<Layer>(true);

        public TouchArea? TouchArea => m_TouchArea != null ? m_TouchArea : m_TouchArea = GetComponentInParent<TouchArea>(true);

        public void SetTouchPriority(int value)
        {
            // Assigning a different priority makes an enabled area register again, which marks the
            // dispatch order for sorting.
            if (TouchArea is { } area && area.Priority != value) area.Priority = value;
        }

        protected override void OnEnable()
        {
            // Dropping any earlier subscription first keeps the handler from being attached twice.
            // The rank is then copied at once, because the event reports only later changes and
            // the rank may have moved while this component was disabled.
            StopListening();
            if (Layer is not { } layer) return;
            SetTouchPriority(layer.Rank);
            layer.OnDepthDidChange += OnDepthDidChange;
            m_Listening = layer;
        }

        protected override void OnDisable() => StopListening();

        private void StopListening()
        {
            if (m_Listening is { } layer) layer.OnDepthDidChange -= OnDepthDidChange;
            m_Listening = null;
        }

        private void OnDepthDidChange(Layer layer) => SetTouchPriority(layer.Rank);
    }
}
