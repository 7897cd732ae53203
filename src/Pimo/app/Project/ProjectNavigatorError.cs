namespace PimoApp.Project;

/// <summary>Why the road into a title stopped; the error scene chooses its message by it.</summary>
public enum ProjectNavigatorError
{
    None = 0,
    LoadingCancelled = 1,
    NoWifi = 2,
    NoInternet = 3,
    UnknownError = 4,
    RunOutOfDiskSpace = 5,
}
