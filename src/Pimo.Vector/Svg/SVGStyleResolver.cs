using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// Answers property lookups during an import: the element's "style" attribute, then the document's style sheet,
/// then its presentation attributes; with inheritance, the same for each ancestor, innermost first.
/// </summary>
internal sealed class SVGStyleResolver
{
    private readonly List<StyleLayer> _layers = new();
    private readonly SVGStyleSheet _globalStyleSheet = new();
    private readonly Dictionary<SceneNode, StyleLayer> _nodeLayers = new(ReferenceEqualityComparer.Instance);

    public void PushNode(XmlReaderIterator.Node node)
    {
        var classes = new List<string>();
        string? classAttrib = node["class"];
        if (classAttrib != null)
            foreach (var part in classAttrib.Split(' '))
                classes.Add(part.Trim());

        var layer = new StyleLayer();
        layer.nodeData = new NodeData { node = node, name = node.Name, classes = SortedClasses(classes), id = node["id"] };
        layer.attributeSheet = node.GetAttributes();
        string? style = node["style"];
        if (style != null) layer.styleSheet[node.Name] = SVGStyleSheetUtils.ParseInline(style);
        _layers.Add(layer);
    }

    /// <summary>
    /// The classes in the order a lookup should try them: the later a class's rule stands in the document's
    /// sheet, the earlier it is tried, so a later rule wins.
    /// </summary>
    private List<string> SortedClasses(List<string> classes)
    {
        if (_globalStyleSheet.Count == 0) return classes;
        var sorted = new List<string>();
        var all = _globalStyleSheet.SelectorList;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            string selector = all[i];
            if (selector.StartsWith('.') && classes.Contains(selector.Substring(1))) sorted.Add(selector.Substring(1));
        }
        return sorted;
    }

    public void PushLayer(StyleLayer layer) => _layers.Add(layer);

    public void PopLayer()
    {
        if (_layers.Count == 0) throw new SVGFormatException("Vector scene construction mismatch");
        _layers.RemoveAt(_layers.Count - 1);
    }

    public StyleLayer? PeekLayer() => _layers.Count > 0 ? _layers[^1] : null;

    public void SaveLayerForSceneNode(SceneNode node)
    {
        var top = PeekLayer();
        if (top != null) _nodeLayers[node] = top;
    }

    public StyleLayer? GetLayerForScenNode(SceneNode node) => _nodeLayers.TryGetValue(node, out var layer) ? layer : null;

    public void SetGlobalStyleSheet(SVGStyleSheet sheet)
    {
        foreach (var selector in sheet.SelectorList.Distinct().ToList())
            _globalStyleSheet[selector] = sheet[selector]!;
    }

    /// <summary>
    /// The property's value, or null. A value of "inherit" defers to the enclosing elements, whatever the
    /// property's own inheritance.
    /// </summary>
    public string? Evaluate(string name, Inheritance inheritance)
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            string? value = LookupStyleOrAttribute(_layers[i], name);
            if (value != null && value.Trim() != "inherit") return value;
            if (value == null && inheritance == Inheritance.None) return null;
        }
        return null;
    }

    private string? LookupStyleOrAttribute(StyleLayer layer, string name) =>
        LookupProperty(layer.nodeData, name, layer.styleSheet)
        ?? LookupProperty(layer.nodeData, name, _globalStyleSheet)
        ?? (layer.attributeSheet.TryGetValue(name, out var value) ? value : null);

    private static string? LookupProperty(NodeData nodeData, string name, SVGStyleSheet sheet)
    {
        if (sheet.Count == 0) return null;
        foreach (var selector in nodeData.Selectors)
            if (Find(sheet, selector, name, out var value)) return value;
        return null;
    }

    private static bool Find(SVGStyleSheet sheet, string selector, string name, out string? value)
    {
        value = null;
        var props = sheet[selector];
        return props != null && props.TryGetValue(name, out value);
    }
}
