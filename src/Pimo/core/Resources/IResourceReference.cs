namespace PimoCore.Resources;

/// <summary>The read-only view of an asset reference through which the loader takes any kind of reference.</summary>
public interface IResourceReference
{
    /// <summary>The asset's GUID; empty or null names no asset.</summary>
    string? Guid { get; }

    /// <summary>The asset bundle that holds the asset; empty or null when it is in none.</summary>
    string? AssetBundleName { get; }

    /// <summary>The asset's project asset path.</summary>
    string? AssetPath { get; }

    /// <summary>The path the asset is loaded by from the packaged resources; empty or null when it is not packaged.</summary>
    string? ResourcePath { get; }
}
