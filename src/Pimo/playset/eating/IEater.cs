using PimoCore.Depth;
using PimoPlayset.Proximity;
using PimoPlayset.Rigs.Behaviours;

namespace PimoPlayset.Eating;

/// <summary>A mouth: where it is (its proximity point), the depth layers of the mouth and of its splats, and the bite.</summary>
public interface IEater : IProximityPoint
{
    Layer? MouthLayer { get; }

    Layer? SplatLayer { get; }

    void Eat(IEdible edible);
}

/// <summary>Told after a mouth on its object or below it ate something.</summary>
public interface IEatObserver
{
    void OnDidEat(IEater eater, IEdible edible);
}
