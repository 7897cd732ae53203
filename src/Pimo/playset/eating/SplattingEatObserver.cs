#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Rigs.Behaviours;

namespace PimoPlayset.Eating;

/// <summary>The eat observer a character carries: each bite of one of its mouths asks the splat driver for a burst.</summary>
public class SplattingEatObserver : ScriptComponent, IEatObserver
{
    [SerializeField] private FoodSplatDriver? m_SplatLayer;

    private bool _lookedUp;

    /// <summary>The splat driver: the one set, else the first on this object or below it, looked up once.</summary>
    public FoodSplatDriver? SplatDriver
    {
        get
        {
            if (m_SplatLayer == null && !_lookedUp)
            {
                _lookedUp = true;
                m_SplatLayer = GetComponentInChildren<FoodSplatDriver>();
            }
            return m_SplatLayer;
        }
        set => m_SplatLayer = value;
    }

    public void OnDidEat(IEater eater, IEdible edible) => SplatDriver?.CreateBurst(eater, edible);
}
