// Annotations that steer the editor's inspector. They carry data only: nothing in the app reads them.

using Engine;

namespace PimoUtils.Hints
{
    /// <summary>A hint text shown above a field.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class HintAttribute(string hintText, int topPadding = 18, int bottomPadding = 6) : Attribute
    {
        public string HintText { get; } = hintText;

        public int TopPadding { get; } = topPadding;

        public int BottomPadding { get; } = bottomPadding;

        public float TotalPadding => TopPadding + BottomPadding;
    }
}

namespace PimoUtils
{
    /// <summary>
    /// Shows a field disabled (or hides it) while a callback of the annotated object says so. The type and method
    /// name name that callback, which only the editor resolves; in the app the properties keep their defaults.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class DisableAttribute : Attribute
    {
        public DisableAttribute(Type type, string callbackMethodName, int indent = 0, bool hide = false)
        {
        }

        public DisableAttribute(Type type, string callbackMethodName, bool hide, int indent = 0)
        {
        }

        /// <summary>Whether the field is shown disabled, for the annotated object.</summary>
        public Func<object, bool>? IsDisabled { get; }

        public int Indent { get; }

        public bool HideWhenDisabled { get; }

        public static bool DefaultIsDisabled(object obj) => false;
    }

    /// <summary>A 2D-vector field that holds a minimum (x) and a maximum (y) within a range.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class MinMaxAttribute : Attribute
    {
        public MinMaxAttribute(float min, float max) => Range = new Vector2(MathF.Min(min, max), MathF.Max(min, max));

        public MinMaxAttribute(int min, int max) : this((float)min, max) => IsInteger = true;

        /// <summary>(smaller, larger) of the two bounds, whatever order they were given in.</summary>
        public Vector2 Range { get; }

        public bool IsInteger { get; }
    }

    /// <summary>An integer field edited as a set of bits.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class BitMaskAttribute : Attribute
    {
        public enum Depth
        {
            StencilBuffer = 8,
            Eight = 8,
            Sixteen = 16,
            ThirtyTwo = 32,
        }

        public BitMaskAttribute(Depth bitDepth) : this((int)bitDepth) { }

        public BitMaskAttribute(int bitDepth) => BitDepth = Math.Clamp(bitDepth, 1, 32);

        /// <summary>How many bits are shown, 1 to 32.</summary>
        public int BitDepth { get; }
    }
}

namespace PimoCore.DateTime
{
    /// <summary>A date-time field stored as text, edited with a date picker over a range of years.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class DateTimeFieldAttribute(int minYear = 2021, int maxYear = 2040, bool showTime = true) : Attribute
    {
        public int MinYear { get; } = Math.Min(minYear, maxYear);

        public int MaxYear { get; } = Math.Max(minYear, maxYear);

        public bool IsTimeVisible { get; } = showTime;
    }
}

namespace PimoCore.Serialization
{
    /// <summary>A field holding an object of a stored kind that must implement an interface.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ImplementsAttribute(Type serializedType, Type interfaceType) : Attribute
    {
        /// <summary>The stored kind of object.</summary>
        public Type ObjectType { get; } = serializedType;

        /// <summary>The interface the object must implement.</summary>
        public Type InterfaceType { get; } = interfaceType;
    }
}

namespace PimoCore.ConditionalCompilation
{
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
}
