using System.Collections;

namespace Engine;

/// <summary>Base of the waits the frame loop understands natively.</summary>
public class YieldInstruction
{
}
