// Annotations that steer the editor's inspector. They carry data only: nothing in the app reads them.

using Engine;

namespace PimoCore.ConditionalCompilation;

/// <summary>
/// Declares a package the assembly can use when it is present, with the define symbol that is set then and the
/// least version wanted.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class OptionalPackageDependencyAttribute : Attribute
{
    /// <exception cref="FormatException">The version is not two to four "."-separated numbers.</exception>
    public OptionalPackageDependencyAttribute(string define, string dependentPackage, string dependentPackageVersion = "1.0.0")
    {
        Define = define;
        DependentPackage = dependentPackage;
        DependentPackageVersion = PimoPlatform.VersionText.TryParse(dependentPackageVersion, out Version? version)
            ? version
            : throw new FormatException($"\"{dependentPackageVersion}\" is not a version of two to four numbers separated by \".\".");
    }

    public string Define { get; }

    public string DependentPackage { get; }

    public Version DependentPackageVersion { get; }
}
