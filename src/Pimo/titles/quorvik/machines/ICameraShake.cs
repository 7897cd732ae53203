namespace Quorvik.Machines;

/// <summary>
/// The camera a machine is seen through, when it can shake: a blast adds a random unit direction times the scale to
/// its shake. A machine finds it on its view camera's object; without one nothing shakes.
/// </summary>
public interface ICameraShake
{
    void Shake(float scale);
}
