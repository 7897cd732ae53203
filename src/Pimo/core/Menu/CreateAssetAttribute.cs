namespace PimoCore.Menu;

/// <summary>An entry of the editor's asset menu that creates a settings asset of the type it is placed on.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CreateAssetAttribute : MenuAttribute
{
    public CreateAssetAttribute(string? path, string? assetName, int sort) : base(null, path, sort) => AssetName = assetName;

    public CreateAssetAttribute(string? path, string? assetName, Sort sort) : this(path, assetName, (int)sort) { }

    public CreateAssetAttribute(string? path, string? assetName) : this(path, assetName, 0) { }

    public CreateAssetAttribute(string? path, int sort) : this(path, null, sort) { }

    public CreateAssetAttribute(string? path, Sort sort) : this(path, null, (int)sort) { }

    public CreateAssetAttribute(string? path) : this(path, null, 0) { }

    public CreateAssetAttribute() : this(null, null, 0) { }

    /// <summary>The name given to the new asset.</summary>
    public string? AssetName { get; }
}
