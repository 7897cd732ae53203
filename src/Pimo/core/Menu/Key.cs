namespace PimoCore.Menu;

/// <summary>Modifier prefixes written in front of the key in a hot-key text ("%#k": Ctrl, Shift and K).</summary>
public static class Key
{
    public const string Alt = "&";
    public const string Command = "%";
    public const string Ctrl = "%";
    public const string Option = "&";
    public const string Shift = "#";
}
