// Annotations that steer the editor's inspector. They carry data only: nothing in the app reads them.

using Engine;

namespace PimoUtils;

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
