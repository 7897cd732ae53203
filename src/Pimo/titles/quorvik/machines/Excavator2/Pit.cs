using Engine;

namespace Quorvik.Machines.Excavator2;

/// <summary>Marks the second excavator's pit.</summary>
public class Pit : ScriptComponent;
