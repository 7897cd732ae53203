using Engine;
using DriverSet = PimoPlayset.Utils.Collections.SortedSet<PimoPlayset.Rigs.IPartDriver>;

namespace PimoPlayset.Rigs;

/// <summary>
/// The heart of one rig, on its root object: keeps the rig's part drivers in priority order and updates them in that
/// order. It joins the scene's <see cref="RigManager"/> while enabled (when one exists at that moment).
/// </summary>
public class RigDriver : ScriptComponent
{
    private PartDriverRegistry? m_PartDrivers;
    private RigManager? _manager;

    internal PartDriverRegistry PartDrivers => m_PartDrivers ??= new PartDriverRegistry();

    /// <summary>The part drivers in update order (highest priority first).</summary>
    public IReadOnlyList<IPartDriver> Drivers => PartDrivers.Drivers.Contents;

    public void Add(IPartDriver driver) => PartDrivers.Add(driver);

    public void Remove(IPartDriver driver) => PartDrivers.Remove(driver);

    public void UpdateRig() => PartDrivers.Update();

    /// <summary>The first rig driver on the object or its ancestors; none when there is none.</summary>
    public static RigDriver? Find(Component component) => component.GetComponentInParent<RigDriver>(true);

    protected override void OnEnable()
    {
        _manager = RigManager.Of(this);
        _manager?.Add(this);
    }

    protected override void OnDisable()
    {
        _manager?.Remove(this);
        _manager = null;
    }

    /// <summary>
    /// The ordered part drivers of a rig. Insertion finds its place by binary search over the list (so a newcomer
    /// of a priority already present goes in front of the equal member the search meets); updates walk a copy of
    /// the list taken when they start, so a driver that joins or leaves during an update changes the next one.
    /// </summary>
    public sealed class PartDriverRegistry
    {
        private DriverSet? m_Drivers;
        private IPartDriver[] _walk = [];

        internal DriverSet Drivers => m_Drivers ??= new DriverSet(Compare);

        public void Add(IPartDriver driver) => Drivers.Add(driver);

        public void Remove(IPartDriver driver) => Drivers.Remove(driver);

        public void Update()
        {
            var list = Drivers.Contents;
            int n = list.Count;
            if (n == 0) return;
            if (_walk.Length < n) _walk = new IPartDriver[Math.Max(n, _walk.Length * 2)];
            var walk = _walk;
            _walk = [];
            list.CopyTo(walk);
            try
            {
                for (int i = 0; i < n; i++) walk[i].UpdateDriver();
            }
            finally
            {
                Array.Clear(walk, 0, n);
                // A nested update of the same rig (a driver updating its own rig) took a fresh buffer; keep the larger.
                if (walk.Length >= _walk.Length) _walk = walk;
            }
        }

        /// <summary>−1 when x's priority is higher, +1 when lower, 0 when equal: the list runs highest first.</summary>
        internal static int Compare(IPartDriver x, IPartDriver y) => Math.Sign(y.DriverPriority - x.DriverPriority);
    }
}
