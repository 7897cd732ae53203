/*
 * Resolves the style properties of SVG elements, from parsing CSS text to answering lookups. The
 * parser turns text into ordered sheets of rules, and the resolver keeps one document-wide sheet
 * plus a stack of layers, one for each open element. PushNode builds a layer from an element's
 * attributes, Evaluate searches the stack from the innermost layer outwards, and PopLayer must
 * balance each push. The document's sheet has to be set before the elements it styles are pushed,
 * because class order is fixed at push time. A layer can also be saved against a scene node and
 * fetched after it has been popped.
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

/// <summary>
/// An ordered list of (selector, properties) rules. Setting a selector that is already present replaces its first
/// rule and also appends the new rule, so the selector's last position decides its rank among class selectors.
/// </summary>
internal sealed class SVGStyleSheet
{
    /// <summary>
    /// Can hold a selector more than once, so it serves for order and count, while property lookups
    /// go through the dictionary below. The two must change together.
    /// </summary>
    private readonly List<KeyValuePair<string, SVGPropertySheet>> _rules = new();
    // The sheet of each selector's first rule, for lookups during the cascade.
    private readonly Dictionary<string, SVGPropertySheet> _first = new(StringComparer.Ordinal);
    /// <summary>
    /// Built on the first read of SelectorList and reset to null by each change to the rules, so a
    /// stale order is not served.
    /// </summary>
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
        // An unknown selector gives null instead of throwing, which the cascade relies on when it
        // probes selectors that have no rule.
        get => _first.TryGetValue(selector, out var sheet) ? sheet : null;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var pair = new KeyValuePair<string, SVGPropertySheet>(selector, value);
            // The dictionary check spares new selectors a scan of the list. Setting a, b, then a
            // again turns [a1, b1] into [a2, b1, a2], so SelectorList reads a, b, a and a now
            // ranks after b.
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

/// <summary>What the cascade needs to know of an element.</summary>
internal sealed class NodeData
{
    public XmlReaderIterator.Node? node;
    public string name = "";
    /// <summary>
    /// Order matters: the first class that supplies a property wins. PushNode fills this through
    /// SortedClasses.
    /// </summary>
    public List<string> classes = new();
    public string? id;

    // The selectors a lookup tries for this element, made once: "#id", then ".class" in rank order.
    private string[]? _selectors;

    /// <summary>
    /// Ordered from most to least specific: id "x", class "c" and name "rect" give "#x", ".c",
    /// "rect", "*". The result is cached, so id, classes and name must be set before the first
    /// read; later changes to them have no effect here.
    /// </summary>
    internal string[] Selectors
    {
        get
        {
            if (_selectors != null) return _selectors;
            // The three extra places are for the id, the element name and "*".
            var list = new List<string>(classes.Count + 3);
            if (!string.IsNullOrEmpty(id)) list.Add("#" + id);
            foreach (var c in classes) list.Add("." + c);
            list.Add(name);
            list.Add("*");
            return _selectors = list.ToArray();
        }
    }
}

/// <summary>The styles of one element being read.</summary>
internal sealed class StyleLayer
{
    /// <summary>
    /// Holds the inline style as a single rule under the element's own name, which is how the
    /// ordinary selector lookup finds it.
    /// </summary>
    public SVGStyleSheet styleSheet = new();
    /// <summary>
    /// Consulted last, so a presentation attribute applies only where neither the inline style nor
    /// the document's sheet sets the property.
    /// </summary>
    public SVGPropertySheet attributeSheet = new();
    public NodeData nodeData = new();
}

/// <summary>
/// Decides what Evaluate does when an element does not set a property: None ends the search there,
/// Inherited moves on to the parent.
/// </summary>
internal enum Inheritance
{
    None = 0,
    Inherited = 1,
}

/// <summary>
/// Answers property lookups during an import: the element's "style" attribute, then the document's style sheet,
/// then its presentation attributes; with inheritance, the same for each ancestor, innermost first.
/// </summary>
internal sealed class SVGStyleResolver
{
    /// <summary>
    /// Used as a stack whose last entry is the innermost element.
    /// </summary>
    private readonly List<StyleLayer> layers = new();
    private readonly SVGStyleSheet globalStyleSheet = new();
    /// <summary>
    /// Keyed by object identity, so two distinct nodes never share an entry. Entries outlive
    /// PopLayer, which lets a node's styles be read after its element has closed.
    /// </summary>
    private readonly Dictionary<SceneNode, StyleLayer> nodeLayers = new(ReferenceEqualityComparer.Instance);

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
        layers.Add(layer);
    }

    /// <summary>
    /// The classes in the order a lookup should try them: the later a class's rule stands in the document's
    /// sheet, the earlier it is tried, so a later rule wins.
    /// </summary>
    private List<string> SortedClasses(List<string> classes)
    {
        // With no rules there is nothing to rank by, so the classes keep their attribute order.
        if (globalStyleSheet.Count == 0) return classes;
        var sorted = new List<string>();
        var all = globalStyleSheet.SelectorList;
        // Walking backwards puts the latest rule first: with rules .a then .b, class="a b" gives
        // b, a. Classes without a rule are dropped, since they could not match anything in the
        // document's sheet.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            string selector = all[i];
            if (selector.StartsWith('.') && classes.Contains(selector.Substring(1))) sorted.Add(selector.Substring(1));
        }
        return sorted;
    }

    public void PushLayer(StyleLayer layer) => layers.Add(layer);

    public void PopLayer()
    {
        // Turns an unbalanced pop into an import error instead of an index error from the list.
        if (layers.Count == 0) throw new SVGFormatException("Vector scene construction mismatch");
        layers.RemoveAt(layers.Count - 1);
    }

    public StyleLayer? PeekLayer() => layers.Count > 0 ? layers[^1] : null;

    /// <summary>
    /// Stores a reference to the current layer, not a copy; saving the same node again replaces the
    /// entry, and with an empty stack nothing is recorded.
    /// </summary>
    public void SaveLayerForSceneNode(SceneNode node)
    {
        var top = PeekLayer();
        if (top != null) nodeLayers[node] = top;
    }

    public StyleLayer? GetLayerForScenNode(SceneNode node) => nodeLayers.TryGetValue(node, out var layer) ? layer : null;

    public void SetGlobalStyleSheet(SVGStyleSheet sheet)
    {
        // Adds to the rules already held without clearing them. Distinct is needed because
        // SelectorList can repeat a selector, and setting it twice would append another rule.
        foreach (var selector in sheet.SelectorList.Distinct().ToList())
            globalStyleSheet[selector] = sheet[selector]!;
    }

    /// <summary>
    /// The property's value, or null. A value of "inherit" defers to the enclosing elements, whatever the
    /// property's own inheritance.
    /// </summary>
    public string? Evaluate(string name, Inheritance inheritance)
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            string? value = LookupStyleOrAttribute(layers[i], name);
            if (value != null && value.Trim() != "inherit") return value;
            // Only a missing value stops a non-inherited search. An explicit "inherit" passes on
            // to the next layer: a child with "inherit" inside a parent with "red" yields "red",
            // and if the parent sets nothing the answer is null.
            if (value == null && inheritance == Inheritance.None) return null;
        }
        return null;
    }

    /// <summary>
    /// The order of these three lookups is the cascade itself; swapping them changes which source
    /// wins.
    /// </summary>
    private string? LookupStyleOrAttribute(StyleLayer layer, string name) =>
        LookupProperty(layer.nodeData, name, layer.styleSheet)
        ?? LookupProperty(layer.nodeData, name, globalStyleSheet)
        ?? (layer.attributeSheet.TryGetValue(name, out var value) ? value : null);

    private static string? LookupProperty(NodeData nodeData, string name, SVGStyleSheet sheet)
    {
        // Skips the selector walk for the common element that has no inline style.
        if (sheet.Count == 0) return null;
        // A selector whose rule lacks this property does not end the search; the next, less
        // specific one is tried.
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

/// <summary>Reads the small subset of CSS that SVG art uses: rules of simple selectors with declarations.</summary>
internal static class SVGStyleSheetUtils
{
    private static readonly Regex Comments = new(@"/\*.*?\*/|<!--.*?-->", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    public static SVGStyleSheet Parse(string cssText)
    {
        var tokens = Tokenize(cssText);
        var result = new SVGStyleSheet();
        // Stops at the end of the text or at the first malformed rule, so rules after an error are
        // not read.
        while (ParseSelector(tokens, out var rule))
        {
            foreach (var selector in rule.SelectorList)
            {
                var existing = result[selector];
                if (existing != null)
                {
                    // Writes into the sheet already stored, which leaves properties the later rule
                    // does not mention untouched.
                    foreach (var kv in rule[selector]!) existing[kv.Key] = kv.Value;
                }
                else
                {
                    result[selector] = rule[selector]!;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Reads up to the first malformed declaration and returns those before it, so a partly broken
    /// style attribute still applies in part.
    /// </summary>
    public static SVGPropertySheet ParseInline(string cssText)
    {
        var tokens = Tokenize(cssText);
        return ParseProperties(tokens);
    }

    internal static List<string> Tokenize(string cssText)
    {
        // Line breaks become spaces rather than vanishing, so two words on either side of one stay two words.
        cssText = cssText.Replace("\r", " ").Replace("\n", " ");
        // Runs before tokenizing so that punctuation inside a comment cannot be taken for CSS
        // structure.
        cssText = Comments.Replace(cssText, "");

        var tokens = new List<string>();
        int i = 0;
        var run = new StringBuilder();
        while (i < cssText.Length)
        {
            while (i < cssText.Length && (cssText[i] == ' ' || cssText[i] == '\t' || cssText[i] == '\n')) i++;
            if (i >= cssText.Length) break;
            run.Clear();
            while (i < cssText.Length && !IsSeparator(cssText[i])) run.Append(cssText[i++]);
            if (run.Length > 0) tokens.Add(run.ToString());
            else tokens.Add(cssText[i++].ToString());
        }
        // Removing from the end of a list shifts no elements, whereas popping from the front would
        // move the rest each time.
        tokens.Reverse(); // popped from the end
        return tokens;
    }

    private static bool IsSeparator(char c) =>
        c is ' ' or '\t' or '\n' or '(' or ')' or ':' or ';' or ',' or '{' or '}';

    private static string PeekToken(List<string> tokens) => tokens.Count > 0 ? tokens[^1] : "";

    private static string PopToken(List<string> tokens)
    {
        if (tokens.Count == 0) return "";
        string t = tokens[^1];
        tokens.RemoveAt(tokens.Count - 1);
        return t;
    }

    private static bool ParseSelector(List<string> tokens, out SVGStyleSheet sheet)
    {
        sheet = new SVGStyleSheet();
        if (tokens.Count == 0) return false;

        var names = new List<string>();
        while (tokens.Count > 0 && PeekToken(tokens) != "{")
        {
            names.Add(PopToken(tokens));
            while (PeekToken(tokens) == ",") PopToken(tokens);
        }

        string token = PopToken(tokens);
        if (token != "{")
        {
            Debug.LogError("Invalid CSS selector opening bracket: \"" + token + "\"");
            return false;
        }

        var properties = ParseProperties(tokens);
        // Copies keep selectors of one rule independent when Parse merges a later rule into just
        // one of them.
        foreach (var name in names) sheet[name] = new SVGPropertySheet(properties);

        token = PopToken(tokens);
        if (token != "}")
        {
            Debug.LogError("Invalid CSS selector closing bracket: \"" + token + "\"");
            return false;
        }
        return true;
    }

    private static SVGPropertySheet ParseProperties(List<string> tokens)
    {
        var properties = new SVGPropertySheet();
        while (ParseProperty(tokens, out var name, out var value))
        {
            // Assigning through the indexer lets a repeated property overwrite the earlier one:
            // "fill:red;fill:blue" ends as blue.
            properties[name] = value;
            while (PeekToken(tokens) == ";") PopToken(tokens);
        }
        return properties;
    }

    private static bool ParseProperty(List<string> tokens, out string name, out string value)
    {
        name = value = "";
        if (tokens.Count == 0 || PeekToken(tokens) == "}") return false;
        name = PopToken(tokens);
        string separator = PopToken(tokens);
        if (separator != ":")
        {
            // Both tokens are already consumed here, and returning false ends the whole
            // declaration block, not just this declaration.
            Debug.LogError("Invalid CSS property separator: \"" + separator + "\"");
            return false;
        }

        var parts = new List<string>();
        while (tokens.Count > 0 && PeekToken(tokens) != ";" && PeekToken(tokens) != "}")
        {
            string part = PopToken(tokens);
            if (PeekToken(tokens) == "(") part += ParseParenValue(tokens);
            parts.Add(part);
        }
        // Parts are joined by one space whatever the source spacing, and a comma outside
        // parentheses is a part too: "5,3" becomes "5 , 3".
        value = string.Join(" ", parts);
        return true;
    }

    private static string ParseParenValue(List<string> tokens)
    {
        if (PopToken(tokens) != "(")
        {
            Debug.LogError("Invaid CSS value opening");
            return "";
        }
        var inside = new StringBuilder("(");
        while (tokens.Count > 0 && PeekToken(tokens) != ")") inside.Append(PopToken(tokens));
        // Fails only when the tokens ran out, since the loop above otherwise stops at the closing
        // parenthesis.
        if (PopToken(tokens) != ")")
        {
            Debug.LogError("Invaid CSS value closing");
            return "";
        }
        inside.Append(')');
        return inside.ToString();
    }
}
