using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace PimoVectorGraphics;

/// <summary>The styles of one element being read.</summary>
internal sealed class StyleLayer
{
    public SVGStyleSheet styleSheet = new();
    public SVGPropertySheet attributeSheet = new();
    public NodeData nodeData = new();
}
