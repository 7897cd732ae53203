using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// An ordered list of (selector, properties) rules. Setting a selector that is already present replaces its first
/// rule and also appends the new rule, so the selector's last position decides its rank among class selectors.
/// </summary>
internal sealed class SVGStyleSheet
{
    private readonly List<KeyValuePair<string, SVGPropertySheet>> _rules = new();
    // The sheet of each selector's first rule, for lookups during the cascade.
    private readonly Dictionary<string, SVGPropertySheet> _first = new(StringComparer.Ordinal);
    private List<string>? _selectorList;

    public int Count => _rules.Count;

    public void Clear()
    {
        _rules.Clear();
        _first.Clear();
        _selectorList = null;
    }

    public SVGPropertySheet? this[string selector]
    {
        get => _first.TryGetValue(selector, out var sheet) ? sheet : null;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var pair = new KeyValuePair<string, SVGPropertySheet>(selector, value);
            int index = _first.ContainsKey(selector) ? _rules.FindIndex(r => r.Key == selector) : -1;
            if (index >= 0) _rules[index] = pair;
            _rules.Add(pair);
            _first[selector] = value;
            _selectorList = null;
        }
    }

    public bool Contains(string selector) => _first.ContainsKey(selector);

    /// <summary>The selectors in list order, repeats included.</summary>
    public IReadOnlyList<string> SelectorList => _selectorList ??= _rules.Select(r => r.Key).ToList();
}
