namespace Engine;

public static partial class Application
{
    /// <summary>Frames per second the host aims for; -1 means the platform's default. Same as <see cref="Time.targetFrameRate"/>.</summary>
    public static int targetFrameRate
    {
        get => Time.targetFrameRate;
        set => Time.targetFrameRate = value;
    }
}
