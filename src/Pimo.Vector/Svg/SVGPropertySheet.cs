/*
 * Maps property names to values under case-sensitive, ordinal keys; the second constructor copies
 * the source's entries into an independent dictionary.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace PimoVectorGraphics;

/// <summary>Property name to value.</summary>
internal sealed class SVGPropertySheet : Dictionary<string, string>
{
    public SVGPropertySheet() : base(StringComparer.Ordinal) { }

    public SVGPropertySheet(IDictionary<string, string> source) : base(source, StringComparer.Ordinal) { }
}
