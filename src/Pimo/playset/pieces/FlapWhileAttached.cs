/*
 * Sets the target amount of its flappers to 1 on an attached message and to 0 on a detached one;
 * other messages change nothing. The static methods do the same for a list the caller supplies.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Rigs.Bird;
using PimoPlayset.Spots;

namespace PimoPlayset.Pieces;

/// <summary>Makes a bird flap its wings while it sits in a spot.</summary>
public class FlapWhileAttached : ScriptComponent, ISpotMessageReceiver
{
    [SerializeField] private List<BirdWingFlapper?>? m_Flappers;

    public List<BirdWingFlapper?> Flappers => m_Flappers ??= [];

    public void ReceiveMessage(SpotMessage message)
    {
        if (message is AttachedMessage) StartFlapping(Flappers);
        else if (message is DetachedMessage) StopFlapping(Flappers);
    }

    public static void StartFlapping(IEnumerable<BirdWingFlapper?> flappers) => SetTarget(flappers, 1f);

    public static void StopFlapping(IEnumerable<BirdWingFlapper?> flappers) => SetTarget(flappers, 0f);

    private static void SetTarget(IEnumerable<BirdWingFlapper?> flappers, float amount)
    {
        // Empty slots in the list are skipped, so one unset flapper doesn't stop the rest.
        foreach (var flapper in flappers)
            if (flapper != null) flapper.TargetAmount = amount;
    }
}
