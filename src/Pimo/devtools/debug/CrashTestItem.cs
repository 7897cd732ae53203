namespace PimoDebug;

/// <summary>A named failure of the crash test page: its button caption and what it does.</summary>
public readonly record struct CrashTestItem(string Name, Action CrashMethod);
