using System.Collections;

namespace Engine;

/// <summary>Resumes the routine after the next physics step and its collision callbacks.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
