using Engine;

namespace PimoCore.Assignables;

/// <summary>A component that takes a value pushed to it.</summary>
public interface IAssignable<in T>
{
    void Assign(T value);
}
