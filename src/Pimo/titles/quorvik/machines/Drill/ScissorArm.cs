#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Machines.Drill;

/// <summary>One arm of the scissor lift; the next arm hangs at its far end.</summary>
public class ScissorArm : ScriptComponent
{
    [SerializeField] public Transform? ArmSpot;
}
