namespace PimoCore.Menu;

/// <summary>Where an entry goes among its neighbours in a menu.</summary>
public enum Sort
{
    Above = -1,
    Default = 0,
    Below = 1,
}
