/*
 * Applies operators to operands whenever a signal arrives, then raises a signal of its own, so
 * stations can be chained. The station takes both lists from provider components: OperatorSearch
 * collects operators once, while CompoundEnumerableObjects merges operands anew at each read. An
 * operator either acts on whatever it is given or, as ContactOperator does, first tests the
 * operand's collider and then asks its attached validations. Two helpers steer a contact operator
 * from outside: one switches it on and off with a grab, the other attaches a cooldown as a
 * validation. The remaining classes supply toggle routers from socketed pieces and proximity
 * points.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Physics2D;
using PimoPlayset.Core;
using PimoSignalFlow;
using PimoTouch;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;

namespace PimoPlayset.Spots
{
    /// <summary>Something an operating station applies to each operand.</summary>
    public interface IOperator
    {
        /// <summary>
        /// Called once per operator and operand at each signal; an implementation decides for
        /// itself whether to ignore the operand.
        /// </summary>
        void Operate(object operand);
    }

    public interface IOperatorsProvider
    {
        IEnumerable<IOperator> Value { get; }
    }

    /// <summary>At each signal applies every operator to every operand, then passes the signal on.</summary>
    public class OperatingStation : SignalReceiver, ISignalProvider
    {
        /// <summary>
        /// Held as a component so that scene data can store it; the property below casts it to the
        /// interface at each read.
        /// </summary>
        [SerializeField, Implements(typeof(ScriptComponent), typeof(IOperatorsProvider))] private ScriptComponent? m_OperatorProvider;
        [SerializeField, Implements(typeof(ScriptComponent), typeof(IEnumerableObjectsProvider))] private ScriptComponent? m_OperandProvider;

        [Signal] public event Action? Signal;

        public IOperatorsProvider? OperatorProvider
        {
            get => m_OperatorProvider as IOperatorsProvider;
            // A provider that is not a ScriptComponent cannot be stored, and assigning one leaves
            // the field null.
            set => m_OperatorProvider = value as ScriptComponent;
        }

        public IEnumerableObjectsProvider? OperandProvider
        {
            get => m_OperandProvider as IEnumerableObjectsProvider;
            set => m_OperandProvider = value as ScriptComponent;
        }

        public override void OnSignal()
        {
            if (OperatorProvider is { } operators && OperandProvider is { } operands)
            {
                // The first operator handles all operands before the second starts. The operands
                // are read again for each operator, so a provider that builds its list on demand
                // does so once per operator: 2 operators and 3 operands mean 2 reads and 6 calls.
                foreach (var op in operators.Value)
                {
                    foreach (var operand in operands.Value) op.Operate(operand);
                }
            }
            // Raised even when a provider is missing, so an incomplete station does not break the
            // chain behind it.
            Signal?.Invoke();
        }
    }

    /// <summary>The operators found under given objects at the first read; kept.</summary>
    public class OperatorSearch : ScriptComponent, IOperatorsProvider
    {
        [SerializeField] private Transform?[]? m_SearchLocations;
        [SerializeField] private bool m_IncludeChildren;

        /// <summary>
        /// Null means not searched yet. Once filled, even with an empty set, it stays, so the
        /// locations and IncludeChildren must be set before the first read of Value.
        /// </summary>
        private HashSet<IOperator>? m_Operators;

        public Transform?[] SearchLocations
        {
            get => m_SearchLocations ??= [];
            set => m_SearchLocations = value;
        }

        public bool IncludeChildren
        {
            get => m_IncludeChildren;
            set => m_IncludeChildren = value;
        }

        public IEnumerable<IOperator> Value => m_Operators ??= Search();

        private HashSet<IOperator> Search()
        {
            // Compares by reference: an operator reached through two overlapping locations is kept
            // once, and two that merely claim equality both stay.
            var set = new HashSet<IOperator>(ReferenceEqualityComparer.Instance);
            foreach (var location in SearchLocations)
            {
                // Empty slots and destroyed objects in the list are passed over.
                if (location == null || !location.IsAlive()) continue;
                var found = m_IncludeChildren
                    ? location.sceneObject.GetComponentsInChildren<IOperator>(false)
                    : location.sceneObject.GetComponents<IOperator>();
                foreach (var op in found) set.Add(op);
            }
            return set;
        }
    }

    /// <summary>Applies its operation to every operand while it is active and enabled.</summary>
    public class ApplyUnaryOperation : ScriptComponent, IOperator
    {
        [SerializeField, Implements(typeof(ScriptComponent), typeof(IUnaryOperation))] private ScriptComponent? m_Operation;

        public IUnaryOperation? Operation
        {
            get => m_Operation as IUnaryOperation;
            set => m_Operation = value as ScriptComponent;
        }

        public void Operate(object operand)
        {
            // Checked at each call, because OperatorSearch keeps its operators after they are
            // disabled; switching this component off thus takes effect at the next operand.
            if (!isActiveAndEnabled) return;
            if (Operation is { } operation && operand != null) operation.ApplyOperation(operand);
        }
    }

    /// <summary>
    /// Applies its operation to operands whose collider covers the operator's position and that pass its validations.
    /// An operand's collider is switched on for the test and left as it was found.
    /// </summary>
    public class ContactOperator : ScriptComponent, IOperator
    {
        [SerializeField, Implements(typeof(ScriptComponent), typeof(IUnaryOperation))] private ScriptComponent? m_Operation;

        public IUnaryOperation? Operation
        {
            get => m_Operation as IUnaryOperation;
            set => m_Operation = value as ScriptComponent;
        }

        /// <summary>Checks asked in order of attachment; the first that refuses ends the test.</summary>
        public Func<ICollider2DProvider, bool>? CollisionValidation { get; set; }

        public void Operate(object operand)
        {
            // The test comes before the look at Operation, so validations run, and the cooldown
            // records the contact, even when no operation is set.
            if (!IsColliding(operand)) return;
            if (Operation is { } operation && operand != null) operation.ApplyOperation(operand);
        }

        public bool IsColliding(object? operand)
        {
            // These refusals come before the collider is touched or a validation is asked. A
            // disabled operator hits nothing, which is what ContactOperatorRequireGrab relies on.
            if (operand is not ICollider2DProvider provider || !isActiveAndEnabled) return false;
            var collider = provider.Value;
            if (collider == null || !collider.IsAlive()) return false;
            // A disabled collider would not answer the overlap test, so it is switched on just for
            // that and its former state put back, whether it hit or not.
            bool wasEnabled = collider.enabled;
            collider.enabled = true;
            Vector3 p = transform.position;
            // Validations are asked only after a real overlap. The cooldown depends on this order:
            // a test recorded without contact would keep the operand from ever cooling down.
            bool hit = collider.OverlapPoint(new Vector2(p.x, p.y)) && Validate(provider);
            collider.enabled = wasEnabled;
            return hit;
        }

        private bool Validate(ICollider2DProvider operand)
        {
            if (CollisionValidation is not { } validation) return true;
            // Invoking the combined delegate would return only the last check's answer, so a
            // refusal followed by an approval would pass. Walking the list lets any refusal count,
            // and checks after it are not called.
            foreach (var check in validation.GetInvocationList())
            {
                if (!((Func<ICollider2DProvider, bool>)check)(operand)) return false;
            }
            return true;
        }
    }

    /// <summary>Keeps a contact operator switched on only while a grabbable is held.</summary>
    public class ContactOperatorRequireGrab : ScriptComponent
    {
        [SerializeField, OlderKey("m_Probe")] private ContactOperator? m_Operator;
        [SerializeField] private Grabbable? m_Grabbable;

        private Action<Grabbable, Touch>? _onGrabChange;

        public ContactOperator? Operator
        {
            get => m_Operator;
            set => m_Operator = value;
        }

        /// <summary>
        /// Set this while the component is disabled: OnEnable subscribes to the grabbable stored at
        /// that moment, and OnDisable unsubscribes from the one stored then.
        /// </summary>
        public Grabbable? Grabbable
        {
            get => m_Grabbable;
            set => m_Grabbable = value;
        }

        private Action<Grabbable, Touch> Handler => _onGrabChange ??= OnGrabChange;

        protected override void OnEnable()
        {
            // Brings the operator into line at once, so a grab already under way counts without
            // waiting for an event. With no grabbable the operator is switched off.
            if (m_Operator != null) m_Operator.enabled = m_Grabbable != null && m_Grabbable.IsGrabbed;
            if (m_Grabbable == null) return;
            // Removing before adding keeps one subscription per event if OnEnable runs again.
            m_Grabbable.OnGrab -= Handler;
            m_Grabbable.OnRelease -= Handler;
            m_Grabbable.OnGrab += Handler;
            m_Grabbable.OnRelease += Handler;
        }

        protected override void OnDisable()
        {
            if (m_Grabbable != null)
            {
                m_Grabbable.OnGrab -= Handler;
                m_Grabbable.OnRelease -= Handler;
            }
            // Releases the operator to work freely; it ends up enabled whatever its state was
            // before this component took over.
            if (m_Operator != null) m_Operator.enabled = true;
        }

        private void OnGrabChange(Grabbable grabbable, Touch touch)
        {
            // One handler serves both events by reading the current state, so it relies on
            // IsGrabbed being up to date when the event is raised.
            if (m_Operator != null && m_Grabbable != null) m_Operator.enabled = m_Grabbable.IsGrabbed;
        }
    }

    /// <summary>Joins several operand providers into one set (the same set, refilled at every read).</summary>
    public class CompoundEnumerableObjects : ScriptComponent, IEnumerableObjectsProvider
    {
        [SerializeField, OlderKey("m_OperandProviders")] private List<ScriptComponent?>? m_ObjectProviders;

        private HashSet<object>? m_Objects;

        public List<ScriptComponent?> ObjectProviders => m_ObjectProviders ??= [];

        public IEnumerable<object> Value
        {
            get
            {
                // The returned set is this very instance, so a caller that needs the objects
                // beyond the next read must copy them. Providers giving {a, b} and {b, c} yield a,
                // b and c once each, compared by reference.
                var set = m_Objects ??= new HashSet<object>(ReferenceEqualityComparer.Instance);
                set.Clear();
                foreach (var entry in ObjectProviders)
                {
                    // Reading its own Value from here would recurse without end, so an entry that
                    // points back to this component is skipped along with empty and destroyed
                    // ones.
                    if (entry == null || ReferenceEquals(entry, this) || !entry.IsAlive()) continue;
                    if (entry is not IEnumerableObjectsProvider provider) continue;
                    foreach (var o in provider.Value) set.Add(o);
                }
                return set;
            }
        }

        /// <summary>Editor validation: an entry that is not a provider takes the provider on its object, or none.</summary>
        public void Validate()
        {
            var list = ObjectProviders;
            for (int i = 0; i < list.Count; i++)
            {
                // Replaces the entry in place, so the list keeps its length and order. An object
                // without a provider leaves null in the slot, which Value skips; null and
                // destroyed entries are not changed.
                if (list[i] is { } entry && entry.IsAlive() && entry is not IEnumerableObjectsProvider)
                    list[i] = entry.sceneObject.GetComponent<IEnumerableObjectsProvider>() as ScriptComponent;
            }
        }
    }
}

namespace PimoPlayset.Spots
{
    using PimoPlayset.Proximity;
    using PimoPlayset.Sockets;
    using PimoPlayset.Toggles;

    /// <summary>Lets a contact operator hit an operand again only after it has been out of contact for some frames.</summary>
    public class ContactOperatorCooldown : ScriptComponent
    {
        [SerializeField, OlderKey("m_Probe")] private ContactOperator? m_Operator;
        /// <summary>
        /// Compared strictly: with 1, a contact in the very next frame is refused, and one two
        /// frames later passes.
        /// </summary>
        [SerializeField] private int m_DurationInFrames = 1;

        private Dictionary<ICollider2DProvider, int>? m_FrameLastHit;
        private Func<ICollider2DProvider, bool>? _validation;

        public ContactOperator? Operator
        {
            get => m_Operator;
            set => m_Operator = value;
        }

        /// <summary>The number of frames without collision before a collision can be triggered again (1 to 90).</summary>
        public int DurationInFrames
        {
            get => m_DurationInFrames;
            set => m_DurationInFrames = value;
        }

        /// <summary>
        /// Holds the frame of each operand's latest test, including refused ones, and compares
        /// operands by reference.
        /// </summary>
        public Dictionary<ICollider2DProvider, int> FrameLastHit =>
            m_FrameLastHit ??= new Dictionary<ICollider2DProvider, int>(ReferenceEqualityComparer.Instance);

        private Func<ICollider2DProvider, bool> Validation => _validation ??= IsCooledDown;

        protected override void OnEnable()
        {
            if (m_Operator == null) return;
            // A second subscription would do more than waste time: it would find the frame the
            // first had just recorded, get a difference of 0 and refuse every hit.
            m_Operator.CollisionValidation -= Validation;
            m_Operator.CollisionValidation += Validation;
        }

        protected override void OnDisable()
        {
            if (m_Operator != null) m_Operator.CollisionValidation -= Validation;
        }

        /// <summary>Frames since the operand's last test above the duration; every test is recorded.</summary>
        public bool IsCooledDown(ICollider2DProvider operand) => IsCooledDown(operand, Engine.Time.frameCount);

        public bool IsCooledDown(ICollider2DProvider operand, int frame)
        {
            // An unseen operand counts as last tested at minus the duration, so its first contact
            // passes from frame 1 on: at frame 10 with duration 1, 10 - (-1) = 11 > 1.
            int last = FrameLastHit.TryGetValue(operand, out int seen) ? seen : -m_DurationInFrames;
            // Recording refused tests as well makes lasting contact extend the wait. With duration
            // 1 and tests at frames 10, 11, 12 and 14, the first passes, the next two differ by 1
            // and are refused, and the last differs by 2 and passes.
            FrameLastHit[operand] = frame;
            return frame - last > m_DurationInFrames;
        }
    }

    /// <summary>Offers the toggle-router provider of a piece in a socket.</summary>
    public class TogglingPieceProcessor : ScriptComponent, ISocketContentsProcessor
    {
        /// <summary>
        /// Gives null for missing content, for a socketable that is absent or destroyed, and for a
        /// piece without such a provider on its object.
        /// </summary>
        public object? ProcessContent(ISocketable content) =>
            content?.Socketable is { } socketable && socketable.IsAlive() ? socketable.GetComponent<IToggleRouterProvider>() : null;
    }

    /// <summary>Offers the toggle-router provider of a toggling operand point.</summary>
    public class TogglingProximityPointProcessor : ScriptComponent, IProximityPointProcessor
    {
        /// <summary>
        /// Points of another type give null, as does a toggling point with no provider set.
        /// </summary>
        public object? ProcessPoint(IProximityPoint point) => (point as TogglingOperandProximityPoint)?.ToggleRouterProvider;
    }

    /// <summary>A proximity point that stands for a toggle-router provider.</summary>
    public class TogglingOperandProximityPoint : MoveableProximityPoint
    {
        [SerializeField, Implements(typeof(ScriptComponent), typeof(IToggleRouterProvider))] private ScriptComponent? m_ToggleRouterProvider;

        public IToggleRouterProvider? ToggleRouterProvider
        {
            get => m_ToggleRouterProvider as IToggleRouterProvider;
            set => m_ToggleRouterProvider = value as ScriptComponent;
        }
    }

    /// <summary>The map that holds toggling operand points apart from other proximity maps.</summary>
    public class TogglingOperandProximityMap : ProximityPointMap<IProximityPoint>;

    /// <summary>
    /// The type argument ties this provider to the toggling map type, so it does not share a map
    /// type with other moveable points.
    /// </summary>
    public class TogglingOperandProximityMapProvider : MoveableProximityPointMapProvider<TogglingOperandProximityMap>;
}
