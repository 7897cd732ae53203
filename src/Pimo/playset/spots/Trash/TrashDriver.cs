/*
 * Drives a spring-mounted trash socket from a single clock, and holds a small eater that passes
 * each eat on to observers. Socket callbacks and the per-frame update share the current piece and
 * its elapsed time: a landing sets the piece and zeroes the clock, a detach clears both and resets
 * the platform. The update turns the clock into a target height, lets the spring chase it, and
 * after the last phase stashes the piece and puts any freed piece in its place. The rest position
 * must be captured before anything moves the platform, because every target is measured from it.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoCore.Depth;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Eating;
using PimoPlayset.Effects;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Sockets;
using PimoPlayset.Trashing;

namespace PimoPlayset.Spots.Trash
{
    /// <summary>
    /// The trash can: a sprung platform with one socket. A trashable piece landing there is held a moment, lifted a
    /// little, sunk by its own height, held, and returned to the inventory with a puff and a sound; a piece stacked on
    /// it takes its place at once and starts with the lift. Pulling the piece out puts the platform back at rest.
    /// </summary>
    public class TrashDriver : SpotDriver
    {
        [SerializeField] private float m_Mass = 1f;
        [SerializeField] private float m_SpringStiffness;
        /// <summary>
        /// The share of velocity lost at each update, not per second: 0 keeps it all, 1 leaves only
        /// the new spring pull.
        /// </summary>
        [SerializeField] private float m_SpringDamping;
        [SerializeField] private float m_Delay;
        [SerializeField] private float m_AnticipationTime;
        [SerializeField] private float m_AnticipationDistance;
        [SerializeField] private float m_PrincipalTime;
        [SerializeField] private float m_RecoveryTime;
        [SerializeField] private Stretchable? m_Stretchable;
        [SerializeField] private float m_StretchResponse;
        /// <summary>
        /// A limit on the stretch distance itself, after the response is applied, not on the
        /// platform's offset.
        /// </summary>
        [SerializeField] private float m_StretchLimit;
        [SerializeField] private float m_TeeterResponse;
        [SerializeField] private SceneObject? m_Audio;
        [SerializeField] private ParallaxParticles? m_Particles;
        [SerializeField] private SnappingForce? m_SnappingForce;
        [SerializeField] private Moveable? m_Moveable;
        [SerializeField] private SocketSnapper? m_Snapper;

        private IPiece? m_Trashable;
        private bool _started;
        private SocketListener? _listener;
        /// <summary>
        /// The force actually subscribed to, kept so that disabling removes the handler from that
        /// same object.
        /// </summary>
        private SnappingForce? _subscribedForce;
        private Action<Vector2, Vector2>? _onForce;

        public float Mass { get => m_Mass; set => m_Mass = value; }
        public float SpringStiffness { get => m_SpringStiffness; set => m_SpringStiffness = value; }
        public float SpringDamping { get => m_SpringDamping; set => m_SpringDamping = value; }
        public float Delay { get => m_Delay; set => m_Delay = value; }
        public float AnticipationTime { get => m_AnticipationTime; set => m_AnticipationTime = value; }
        public float AnticipationDistance { get => m_AnticipationDistance; set => m_AnticipationDistance = value; }
        public float PrincipalTime { get => m_PrincipalTime; set => m_PrincipalTime = value; }
        public float RecoveryTime { get => m_RecoveryTime; set => m_RecoveryTime = value; }
        public float StretchResponse { get => m_StretchResponse; set => m_StretchResponse = value; }
        public float StretchLimit { get => m_StretchLimit; set => m_StretchLimit = value; }
        public float TeeterResponse { get => m_TeeterResponse; set => m_TeeterResponse = value; }
        public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }
        /// <summary>The puff: played (a fresh copy at the can's depth) as a piece goes back to the inventory.</summary>
        public ParallaxParticles? Particles { get => m_Particles; set => m_Particles = value; }

        public SnappingForce? SnappingForce => m_SnappingForce != null ? m_SnappingForce : m_SnappingForce = GetComponent<SnappingForce>();

        /// <summary>The trash socket: the first socket of the snapping force.</summary>
        public Socket? Socket => SnappingForce is { } force && force.Sockets.Length > 0 ? force.Sockets[0] : null;

        public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = Socket?.GetComponent<Moveable>();

        public SocketSnapper? Snapper => m_Snapper != null ? m_Snapper : m_Snapper = SocketSnapper.FindInstance(Socket);

        public Stretchable? Stretchable => m_Stretchable != null ? m_Stretchable : m_Stretchable = GetComponentInChildren<Stretchable>();

        public IPiece? Trashable
        {
            get => m_Trashable;
            // Any assignment restarts the clock, even with the same piece, so a caller wanting a
            // later starting point must set the time afterwards.
            set
            {
                m_Trashable = value;
                TimeSinceTrashed = 0f;
            }
        }

        public Vector2 StartPosition { get; set; }

        public Vector2 TargetPosition { get; set; }

        public float TimeSinceTrashed { get; set; }

        private SocketListener Listener => _listener ??= new SocketListener(didAttach: OnAttach, didDetach: OnDetach);
        private Action<Vector2, Vector2> ForceHandler => _onForce ??= OnForceAt;

        protected override void Start() => TakeStart();

        /// <summary>
        /// Captures the rest position once, at whichever comes first of Start, a detach or an
        /// update; a later capture could take a displaced platform for the rest position.
        /// </summary>
        private void TakeStart()
        {
            if (_started) return;
            _started = true;
            if (Moveable is { } body) StartPosition = TargetPosition = body.LocalPosition;
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            if (SnappingForce is { } force)
            {
                // Removing before adding keeps a single subscription, so one landing force is not
                // applied twice.
                force.OnForceAt -= ForceHandler;
                force.OnForceAt += ForceHandler;
                _subscribedForce = force;
            }
            if (Socket is { } socket) Listener.Listen(socket);
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            if (_subscribedForce != null) _subscribedForce.OnForceAt -= ForceHandler;
            _listener?.Stop();
            _subscribedForce = null;
        }

        private void OnAttach(Socket socket, ISocketable piece)
        {
            // Pieces that are not trashable may sit in the socket, but the clock never runs for
            // them.
            if (piece is IPiece p && TrashableUtil.IsTrashable(p)) Trashable = p;
        }

        private void OnDetach(Socket socket, ISocketable piece)
        {
            TakeStart();
            // Snaps straight to rest instead of springing back. This also runs when the can itself
            // detaches a piece, so a stacked piece taking its place must be positioned after this.
            if (Moveable is { } body) body.LocalPosition = StartPosition;
            m_Trashable = null;
            TargetPosition = StartPosition;
            TimeSinceTrashed = 0f;
        }

        private void OnForceAt(Vector2 force, Vector2 point)
        {
            // Treats the force as an impulse: the vertical part over mass is added once to the
            // velocity, so a force of -6 on mass 2 adds -3. The sideways part is dropped, and a
            // mass of zero or less ignores the force.
            if (Moveable is { } body && m_Mass > 0f) body.Velocity += new Vector2(0f, force.y / m_Mass);
        }

        /// <summary>The height of the piece's own socket above its body.</summary>
        public static float CalculateTrashableDistance(IPiece trashable)
        {
            // Without a socket or a body the height counts as 0, so the platform then sinks only
            // by the anticipation distance, back to its rest height.
            if (SocketUtil.GetSocket(trashable) is not { } top || trashable.Moveable is not { } body) return 0f;
            return top.Position.y - body.Position.y;
        }

        /// <summary>0 before the phase, 1 after it; a phase of no length is done as soon as it begins.</summary>
        private static float Phase(float t, float start, float length)
        {
            if (length <= 0f) return t >= start ? 1f : 0f;
            return Mathf.Clamp01((t - start) / length);
        }

        public override void UpdateDriver()
        {
            TakeStart();
            if (Moveable is not { } body) return;
            if (m_Trashable != null) TimeSinceTrashed += Engine.Time.fixedDeltaTime;

            // With no piece the spring still runs towards rest, so leftover motion dies down.
            if (m_Trashable == null) TargetPosition = StartPosition;
            else
            {
                float t = TimeSinceTrashed;
                float a = Phase(t, m_Delay, m_AnticipationTime);
                float p = Phase(t, m_Delay + m_AnticipationTime, m_PrincipalTime);
                float rise = PimoEasing.Sine.EaseInOut(0f, m_AnticipationDistance, a);
                // The fall covers the lift as well as the piece's height. With a lift of 0.2 and a
                // height of 1, the target goes from 0 to +0.2, then to 0.2 - 1.2 = -1, exactly one
                // height below rest.
                float fall = PimoEasing.Sine.EaseInOut(0f, m_AnticipationDistance + CalculateTrashableDistance(m_Trashable), p);
                TargetPosition = StartPosition + new Vector2(0f, rise - fall);
            }

            float mass = m_Mass > 0f ? m_Mass : 1f;
            // One spring step per update, not scaled by frame time. With velocity 1, damping 0.2,
            // stiffness 0.5, mass 2 and a target 2 below, the new velocity is 0.8 - 0.5 = 0.3. A
            // mass of zero or less counts as 1 here.
            var v = body.LocalVelocity * (1f - m_SpringDamping);
            v += (TargetPosition - body.LocalPosition) * m_SpringStiffness / mass;
            body.LocalVelocity = v;
            body.ApplyVelocity();

            if (Stretchable is { } stretchable && m_StretchResponse > 0f)
            {
                // Dividing the limit by the response caps the final stretch at the limit: with
                // response 0.5 and limit 1, an offset of 3 is cut to 2 and gives 1. The response
                // check above prevents a division by zero.
                var d = Vector2.ClampMagnitude(body.LocalPosition - TargetPosition, m_StretchLimit / m_StretchResponse);
                stretchable.StretchDistance = d.y * m_StretchResponse;
            }

            if (m_Trashable != null && Socket is { } socket)
            {
                // The side alternates with the stack's count: one nested child pushes left, two
                // push right, harder the faster the platform moves vertically.
                float s = socket.NestedChildCount % 2 == 0 ? 1f : -1f;
                Moveable.TriggerAccelerationEvent(body, new Vector2(s * m_TeeterResponse * MathF.Abs(body.Velocity.y), 0f));
            }

            // Checked after the spring step, so the piece is still moved in the update that ends
            // its recovery.
            if (m_Trashable != null && TimeSinceTrashed > m_Delay + m_AnticipationTime + m_PrincipalTime + m_RecoveryTime)
            {
                var freed = DetachNestedPiece(m_Trashable);
                if (freed != null) AttachPiece(freed);
            }
        }

        /// <summary>Frees the piece stacked on the trashed one, returns the trashed one to the inventory, puffs and sounds.</summary>
        public IPiece? DetachNestedPiece(IPiece trashable)
        {
            var top = SocketUtil.GetSocket(trashable);
            var freed = top?.GetFirstContent() as IPiece;
            // Taken off before the stash, so the stacked piece is no longer on the trashed one
            // when that goes.
            if (freed != null) top!.Detach(freed);
            bool stashed = PieceManager.Of(trashable) is { } manager && manager.StashPiece(trashable);
            // When there is no manager or it refuses the piece, the piece is still taken out of
            // the socket, so the can does not stay occupied.
            if (!stashed && Socket is { } socket && socket.Contains(trashable)) socket.Detach(trashable);
            if (m_Particles != null) m_Particles.Play();
            AudioUtil.PlayAudio(m_Audio);
            return freed;
        }

        /// <summary>Lifts the platform to the freed piece's foot, puts the piece in and starts it at its lift.</summary>
        public void AttachPiece(IPiece piece)
        {
            if (Socket is not { } socket) return;
            if (Moveable is { } body && AlignableUtil.GetAnchor(piece, Snapper?.AnchorType) is { } anchor)
            {
                var p = body.Position;
                // Only the height changes. Meeting the piece at its anchor spares it a drop onto
                // the platform; the spring then carries both from there.
                body.Position = new Vector2(p.x, anchor.Position.y);
            }
            socket.Attach(piece);
            // Must follow the attach, since the landing callback zeroes the clock. Starting at the
            // delay skips the initial hold.
            TimeSinceTrashed = m_Delay;
        }
    }
}

namespace PimoPlayset.Spots.Trash
{
    /// <summary>A small eater: eating through it only tells the eat observers on its object and above it.</summary>
    public class SplatEmitter : ScriptComponent, IEater
    {
        [SerializeField] private Layer? m_Layer;

        private IEatObserver[]? m_Observers;

        public Layer? Layer
        {
            get => m_Layer != null ? m_Layer : m_Layer = GetComponent<Layer>();
            set => m_Layer = value;
        }

        public Layer? MouthLayer => Layer;

        public Layer? SplatLayer => Layer;

        public void Eat(IEdible edible)
        {
            // Observers are gathered at the first eat, inactive ones included, and kept; ones
            // added above later are not told.
            foreach (var observer in m_Observers ??= GetComponentsInParent<IEatObserver>(true)) observer.OnDidEat(this, edible);
        }

        public Vector2 Position
        {
            get
            {
                // Falls back to the emitter's own transform when no layer is set or found.
                var t = MouthLayer != null ? MouthLayer.transform : transform;
                Vector3 p = t.position;
                return new Vector2(p.x, p.y);
            }
        }
    }
}
