using System.Runtime.CompilerServices;
using Engine;

namespace PimoDebug;

/// <summary>A group's toast level: a message toasts when its level is at most the group's.</summary>
public enum ConsoleMessageLevel
{
    None = 0,
    Exceptions = 1,
    Errors = 2,
    Warnings = 3,
    Messages = 4,
}
