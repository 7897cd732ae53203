using Engine;
using PimoCore.Depth;
using PimoPlayset.Eating;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Sandbox;

/// <summary>
/// A demo character's mouth, one of its rig's part drivers: food let go near it while the character looks at it is
/// eaten (it tells the rig, and the food comes back to its place on the table a little later).
/// </summary>
public sealed class GardenMouth : RigPartDriver, IEater
{
    public const float Reach = 90f;
    public const int ComeBackFrames = 150;

    private int _comeBack;
    private GardenFood? _eaten;

    public RigBehaviourDriver? Behaviours { get; set; }

    /// <summary>The look state: food is eaten only while the character looks at it.</summary>
    public IRigBehaviour? LookState { get; set; }

    public IReadOnlyList<GardenFood> Foods { get; set; } = [];

    /// <summary>How many things this mouth ate.</summary>
    public int Bites { get; private set; }

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    public Layer? MouthLayer => null;

    public Layer? SplatLayer => null;

    protected override int Priority => -5;

    public override void UpdateDriver()
    {
        if (_eaten != null && --_comeBack <= 0) ComeBack();
        if (_eaten != null || Behaviours == null || LookState == null || !ReferenceEquals(Behaviours.Behaviour, LookState)) return;
        foreach (var food in Foods)
        {
            if (!food.IsEdible || food.Thing is not { } thing || thing.Grabbable is not { } grab || grab.IsGrabbed) continue;
            if ((thing.Centre - Position).magnitude > Reach) continue;
            Eat(food);
            return;
        }
    }

    public void Eat(IEdible edible)
    {
        if (edible is not GardenFood food) return;
        Bites++;
        _eaten = food;
        _comeBack = ComeBackFrames;
        food.sceneObject.SetActive(false);
        Behaviours?.DispatchMessage(new TriggerEatReactionMessage(edible));
    }

    private void ComeBack()
    {
        if (_eaten?.Thing?.Moveable is { } body)
        {
            body.Velocity = Vector2.zero;
            body.Position = _eaten.Home;
        }
        _eaten?.sceneObject.SetActive(true);
        _eaten = null;
    }
}
