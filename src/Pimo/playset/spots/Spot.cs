#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Sockets;

namespace PimoPlayset.Spots
{
    /// <summary>
    /// A prop that holds sockets. When it notifies, every piece that enters or leaves one of its sockets (directly or
    /// anywhere on a stack standing there), and every piece stacked on that piece, is told through its router.
    /// </summary>
    public class Spot : ScriptComponent
    {
        [SerializeField] private bool m_NotifyAttachedDetached;

        private Socket[]? m_Sockets;
        private Action<Socket, ISocketable>? _onAttach;
        private Action<Socket, ISocketable>? _onDetach;

        public bool NotifyAttachedDetached
        {
            get => m_NotifyAttachedDetached;
            set => m_NotifyAttachedDetached = value;
        }

        /// <summary>The active sockets on the spot's object and below it at the first use; kept.</summary>
        public Socket[] Sockets => m_Sockets ??= GetComponentsInChildren<Socket>(false);

        private Action<Socket, ISocketable> AttachHandler => _onAttach ??= OnAttachInChildren;

        private Action<Socket, ISocketable> DetachHandler => _onDetach ??= OnDetachInChildren;

        protected override void OnEnable()
        {
            if (!m_NotifyAttachedDetached) return;
            foreach (var socket in Sockets)
            {
                if (socket == null || !socket.IsAlive()) continue;
                socket.OnDidAttachInChildren -= AttachHandler;
                socket.OnDidDetachInChildren -= DetachHandler;
                socket.OnDidAttachInChildren += AttachHandler;
                socket.OnDidDetachInChildren += DetachHandler;
            }
        }

        protected override void OnDisable()
        {
            if (m_Sockets == null) return;
            foreach (var socket in m_Sockets)
            {
                if (socket == null || !socket.IsAlive()) continue;
                socket.OnDidAttachInChildren -= AttachHandler;
                socket.OnDidDetachInChildren -= DetachHandler;
            }
        }

        public virtual void OnAttachInChildren(Socket socket, ISocketable piece) => Send(new AttachedMessage(this), piece);

        public virtual void OnDetachInChildren(Socket socket, ISocketable piece) => Send(new DetachedMessage(this), piece);

        private static void Send(SpotMessage message, ISocketable piece)
        {
            foreach (var router in SpotMessageRouterUtil.GetNestedRouters(piece)) router.RouteMessage(message);
        }
    }

    /// <summary>Joins a spot driver to the scene's spot manager while it is enabled; a scene without one leaves it idle.</summary>
    public static class SpotDriverUtil
    {
        public static void Register(ISpotDriver driver) => SpotManager.Of(driver)?.AddDriver(driver);

        public static void Unregister(ISpotDriver driver) => SpotManager.Of(driver)?.RemoveDriver(driver);
    }

    /// <summary>A spot driver of priority 0 registered from its enabling to its disabling.</summary>
    public abstract class SpotDriver : ScriptComponent, ISpotDriver
    {
        public virtual int DriverPriority => 0;

        public abstract void UpdateDriver();

        protected override void OnEnable() => SpotDriverUtil.Register(this);

        protected override void OnDisable() => SpotDriverUtil.Unregister(this);
    }

    /// <summary>Raises its signal once per spot update: the start of signal chains that run once a frame.</summary>
    public class SignalingSpotDriver : ScriptComponent, ISpotDriver, PimoSignalFlow.ISignalProvider
    {
        [SerializeField] private int m_DriverPriority;

        [PimoSignalFlow.Signal] public event Action? Signal;

        /// <summary>Higher priority signals before lower priority.</summary>
        public int DriverPriority
        {
            get => m_DriverPriority;
            set => m_DriverPriority = value;
        }

        public void UpdateDriver() => Signal?.Invoke();

        protected override void OnEnable() => SpotDriverUtil.Register(this);

        protected override void OnDisable() => SpotDriverUtil.Unregister(this);
    }
}

namespace PimoPlayset.Spots
{
    /// <summary>A spot in the air; routing tables tell it apart by its class.</summary>
    public class AirSpot : Spot;
}

namespace PimoPlayset.Spots
{
    /// <summary>A spot on the ground; routing tables tell it apart by its class.</summary>
    public class GroundSpot : Spot;
}
