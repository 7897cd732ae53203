namespace Engine;

/// <summary>Facts about the running application and its requests to the host.</summary>
public static partial class Application
{
}
