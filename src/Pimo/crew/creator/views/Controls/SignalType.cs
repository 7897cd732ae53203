namespace PimoCrew.Creator.Views.Controls;

/// <summary>Who holds a <see cref="Signal"/>: nobody, the view's own motion, or a touch.</summary>
public enum SignalType
{
    Unknown = 0,
    Self = 1,
    User = 2,
}
