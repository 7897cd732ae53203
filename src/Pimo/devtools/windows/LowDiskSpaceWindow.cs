using Engine;

namespace PimoDebug;

/// <summary>A marker the overlay puts on its object beside the statistics windows; it has no behaviour.</summary>
public sealed class LowDiskSpaceWindow : ScriptComponent;
