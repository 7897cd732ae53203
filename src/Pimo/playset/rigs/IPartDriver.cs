namespace PimoPlayset.Rigs;

/// <summary>
/// One piece of a rig's per-frame work. While enabled it is registered with the <see cref="RigDriver"/> among its
/// object and ancestors and updated once per rig update, higher <see cref="DriverPriority"/> first.
/// </summary>
public interface IPartDriver
{
    int DriverPriority { get; }

    void UpdateDriver();
}
