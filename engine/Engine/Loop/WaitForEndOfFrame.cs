using System.Collections;

namespace Engine;

/// <summary>Resumes the routine at the end of the frame, after rendering and the GUI.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
