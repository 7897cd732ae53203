using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace PimoVectorGraphics;

/// <summary>What the cascade needs to know of an element.</summary>
internal sealed class NodeData
{
    public XmlReaderIterator.Node? node;
    public string name = "";
    public List<string> classes = new();
    public string? id;

    // The selectors a lookup tries for this element, made once: "#id", then ".class" in rank order.
    private string[]? _selectors;

    internal string[] Selectors
    {
        get
        {
            if (_selectors != null) return _selectors;
            var list = new List<string>(classes.Count + 3);
            if (!string.IsNullOrEmpty(id)) list.Add("#" + id);
            foreach (var c in classes) list.Add("." + c);
            list.Add(name);
            list.Add("*");
            return _selectors = list.ToArray();
        }
    }
}
