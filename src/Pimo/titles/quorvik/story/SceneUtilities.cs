using Engine;
using Engine.Canvas;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik
{
    /// <summary>Sways and bobs an object, more strongly while it moves sideways.</summary>
    public sealed class RotateAndBob : PimoApp.TitleScreen.RotateAndBobBase;

    /// <summary>
    /// A trigger area that fires its events, one at a time in turn, when objects of chosen layers enter, stay in or
    /// leave it (2D or 3D).
    /// </summary>
    public class SimpleSensor : ScriptComponent
    {
        public enum EventTriggerMode
        {
            OnEnter = 0,
            OnExit = 1,
            OnEnterAndExit = 2,
            WhileIn = 3,
        }

        [SerializeField] private bool m_DoEventsAtStartup;
        [SerializeField] private EventTriggerMode m_EventTrigger = EventTriggerMode.OnEnter;
        [SerializeField] private float m_MinTimeInterval;
        [SerializeField] private Engine.LayerMask m_LayerMask;
        [SerializeField] private List<UIEvent> m_Events = [];
        private int m_CurrentEventIndex;
        private Transform? m_Transform;

        public SimpleSensor() => m_LayerMask = -1;

        public virtual bool DoEventsAtStartup { get => m_DoEventsAtStartup; set => m_DoEventsAtStartup = value; }

        public virtual List<UIEvent> Events => m_Events;

        public virtual EventTriggerMode EventTrigger { get => m_EventTrigger; set => m_EventTrigger = value; }

        public virtual float LastInvokeTime { get; set; }

        public virtual Engine.LayerMask LayerMask { get => m_LayerMask; set => m_LayerMask = value; }

        public virtual float MinTimeInterval { get => m_MinTimeInterval; set => m_MinTimeInterval = value; }

        public virtual Transform Transform => m_Transform ??= transform;

        public bool TriggersOnEnter => m_EventTrigger is EventTriggerMode.OnEnter or EventTriggerMode.OnEnterAndExit;

        public bool TriggersOnExit => m_EventTrigger is EventTriggerMode.OnExit or EventTriggerMode.OnEnterAndExit;

        public bool TriggersOnStay => m_EventTrigger == EventTriggerMode.WhileIn;

        /// <summary>The event that fires next; written modulo the number of events.</summary>
        public int CurrentEventIndex
        {
            get => m_CurrentEventIndex;
            set => m_CurrentEventIndex = m_Events.Count > 0 ? ((value % m_Events.Count) + m_Events.Count) % m_Events.Count : 0;
        }

        /// <summary>
        /// Fires the next event, unless the last firing lies after now plus the minimum interval: a negative
        /// interval −d holds firings back until d seconds after the previous one. With no events nothing fires.
        /// </summary>
        public virtual void InvokeEvents()
        {
            var now = Time.time;
            if (LastInvokeTime > now + m_MinTimeInterval || m_Events.Count == 0) return;
            var index = Math.Clamp(m_CurrentEventIndex, 0, m_Events.Count - 1);
            m_Events[index]?.Invoke();
            CurrentEventIndex = index + 1;
            LastInvokeTime = now;
        }

        /// <summary>Back to the defaults, then set up as a sensor: a kinematic body, a trigger collider, layer 0.</summary>
        protected override void Reset()
        {
            m_DoEventsAtStartup = false;
            m_EventTrigger = EventTriggerMode.OnEnter;
            m_MinTimeInterval = 0f;
            m_LayerMask = -1;
            SetUpSensor();
        }

        /// <summary>Gives the object a kinematic 2D body and a trigger 2D collider, and puts it on layer 0.</summary>
        public void SetUpSensor()
        {
            var body = GetComponent<Rigidbody2D>() ?? sceneObject.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            var collider = GetComponentInChildren<Collider2D>(true) ?? sceneObject.AddComponent<CircleCollider2D>();
            collider.isTrigger = true;
            sceneObject.layer = 0;
        }

        private bool Passes(SceneObject other) => (m_LayerMask.value & (1 << other.layer)) != 0;

        protected override void OnTriggerEnter2D(Collider2D other) => Enter(other.sceneObject);

        protected override void OnTriggerEnter(Collider other) => Enter(other.sceneObject);

        protected override void OnTriggerStay2D(Collider2D other) => Stay(other.sceneObject);

        protected override void OnTriggerStay(Collider other) => Stay(other.sceneObject);

        protected override void OnTriggerExit2D(Collider2D other) => Exit(other.sceneObject);

        protected override void OnTriggerExit(Collider other) => Exit(other.sceneObject);

        private void Enter(SceneObject other)
        {
            if (TriggersOnEnter && Passes(other)) InvokeEvents();
        }

        private void Stay(SceneObject other)
        {
            if (TriggersOnStay && Passes(other)) InvokeEvents();
        }

        private void Exit(SceneObject other)
        {
            if (TriggersOnExit && Passes(other)) InvokeEvents();
        }

        protected override void Start()
        {
            if (m_DoEventsAtStartup) InvokeEvents();
        }
    }
}

namespace Quorvik.Utils
{
    public enum GradientOrientation
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Fills a unit quad with a two-colour gradient, top to bottom or left to right.</summary>
    public class Gradient : ScriptComponent
    {
        [SerializeField] private GradientOrientation m_Orientation = GradientOrientation.Vertical;
        [SerializeField] private Color m_From = Color.black;
        [SerializeField] private Color m_To = Color.white;
        [SerializeField] private bool m_DisableAfterInit;
        private Mesh? m_Mesh;
        private Vector3[]? m_Vertices;
        private int[]? m_Triangles;
        private Color32[]? m_Colors;

        public virtual bool DisableAfterInit { get => m_DisableAfterInit; set => m_DisableAfterInit = value; }

        public virtual Color From { get => m_From; set => m_From = value; }

        public virtual GradientOrientation Orientation { get => m_Orientation; set => m_Orientation = value; }

        public virtual Color To { get => m_To; set => m_To = value; }

        public Mesh? Mesh => m_Mesh;

        /// <summary>Writes the two colours to the quad's corners (building the quad first when needed).</summary>
        public virtual void UpdateColors()
        {
            if (m_Mesh is null || m_Colors is null) Build();
            Color32 from = m_From, to = m_To;
            var vertical = m_Orientation == GradientOrientation.Vertical;
            // Top left, top right, bottom right, bottom left.
            m_Colors![0] = from;
            m_Colors[1] = vertical ? from : to;
            m_Colors[2] = to;
            m_Colors[3] = vertical ? to : from;
            m_Mesh!.colors32 = m_Colors;
        }

        public virtual void ReverseColors()
        {
            (m_From, m_To) = (m_To, m_From);
            UpdateColors();
        }

        protected override void Reset()
        {
            m_Orientation = GradientOrientation.Vertical;
            m_From = Color.black;
            m_To = Color.white;
            m_DisableAfterInit = false;
        }

        protected override void Start()
        {
            if (!m_DisableAfterInit) return;
            UpdateColors();
            enabled = false;
        }

        protected override void Update() => UpdateColors();

        protected override void OnDestroy()
        {
            if (m_Mesh is not null) Destroy(m_Mesh);
        }

        private void Build()
        {
            m_Vertices = [new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f)];
            m_Triangles = [0, 1, 2, 0, 2, 3];
            m_Colors = new Color32[4];
            m_Mesh = new Mesh { name = "Gradient", hideFlags = HideFlags.HideAndDontSave };
            m_Mesh.vertices = m_Vertices;
            m_Mesh.triangles = m_Triangles;
            m_Mesh.RecalculateNormals();
            var filter = GetComponent<MeshFilter>() ?? sceneObject.AddComponent<MeshFilter>();
            filter.sharedMesh = m_Mesh;
            if (GetComponent<MeshRenderer>() is null) sceneObject.AddComponent<MeshRenderer>();
        }
    }

    /// <summary>Moves objects that touch it from chosen layers to another layer.</summary>
    public class CollisionLayerSwitcher : ScriptComponent
    {
        [SerializeField] private Engine.LayerMask m_LayersToSwitchFrom;
        [SerializeField] private int m_ChangeToLayer;

        public Engine.LayerMask LayersToSwitchFrom { get => m_LayersToSwitchFrom; set => m_LayersToSwitchFrom = value; }

        public int ChangeToLayer { get => m_ChangeToLayer; set => m_ChangeToLayer = value; }

        protected override void OnCollisionEnter2D(Collision2D collision) => Switch(collision.sceneObject);

        protected override void OnTriggerEnter2D(Collider2D other) => Switch(other.sceneObject);

        private void Switch(SceneObject other)
        {
            if ((m_LayersToSwitchFrom.value & (1 << other.layer)) != 0) other.layer = m_ChangeToLayer;
        }
    }

    /// <summary>Which of its object's contact and trigger notices a <see cref="CollisionPassthrough"/> keeps to itself.</summary>
    [Flags]
    public enum MessageFlags
    {
        ContactBegin = 0,
        ContactStay = 1,
        ContactEnd = 2,
        TriggerBegin = 4,
        TriggerStay = 8,
        TriggerEnd = 16,
    }

    /// <summary>
    /// Sends its object's contact and trigger notices on, by name and with the same argument, to the components of
    /// another object. A contact beginning is always sent on.
    /// </summary>
    public class CollisionPassthrough : ScriptComponent
    {
        [SerializeField] private ScriptComponent? m_TargetScript;
        [SerializeField] private MessageFlags m_SkipMessages;

        public ScriptComponent? TargetScript { get => m_TargetScript; set => m_TargetScript = value; }

        public MessageFlags SkipMessages { get => m_SkipMessages; set => m_SkipMessages = value; }

        private void Forward(MessageFlags flag, string notice, object argument)
        {
            if (m_TargetScript == null || (flag != MessageFlags.ContactBegin && (m_SkipMessages & flag) != 0)) return;
            m_TargetScript.sceneObject.SendMessage(notice, argument, SendMessageOptions.DontRequireReceiver);
        }

        protected override void OnCollisionEnter2D(Collision2D collision) => Forward(MessageFlags.ContactBegin, nameof(OnCollisionEnter2D), collision);

        protected override void OnCollisionStay2D(Collision2D collision) => Forward(MessageFlags.ContactStay, nameof(OnCollisionStay2D), collision);

        protected override void OnCollisionExit2D(Collision2D collision) => Forward(MessageFlags.ContactEnd, nameof(OnCollisionExit2D), collision);

        protected override void OnTriggerEnter2D(Collider2D other) => Forward(MessageFlags.TriggerBegin, nameof(OnTriggerEnter2D), other);

        protected override void OnTriggerStay2D(Collider2D other) => Forward(MessageFlags.TriggerStay, nameof(OnTriggerStay2D), other);

        protected override void OnTriggerExit2D(Collider2D other) => Forward(MessageFlags.TriggerEnd, nameof(OnTriggerExit2D), other);
    }

    /// <summary>Holds the 3D body on its object at a fixed place below its parent, turned as the parent is.</summary>
    public class FixedRigidbody : ScriptComponent
    {
        public bool ShouldNotRotate;

        public Rigidbody? Rigidbody { get; private set; }

        public Transform? Transform { get; private set; }

        public Vector3 BaseLocalPosition { get; private set; }

        protected override void Start()
        {
            Rigidbody = GetComponent<Rigidbody>();
            Transform = transform;
            BaseLocalPosition = Transform.localPosition;
        }

        protected override void Update() => Hold();

        protected override void FixedUpdate() => Hold();

        private void Hold()
        {
            if (Rigidbody is null || Transform is null) return;
            var parent = Transform.parent;
            Rigidbody.position = parent != null ? parent.TransformPoint(BaseLocalPosition) : BaseLocalPosition;
            if (!ShouldNotRotate) Rigidbody.rotation = parent != null ? parent.rotation : Quaternion.identity;
        }
    }
}
