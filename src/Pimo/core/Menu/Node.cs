using System.Reflection;

namespace PimoCore.Menu;

/// <summary>
/// One component of a menu path in the tree that the editor tooling arranges its menu entries in. The root has no
/// name and no parent; every other node is one path component under its parent.
/// </summary>
public class Node
{
    private string? m_AssetName;
    private Type? m_AssetType;
    private readonly List<Node> m_Children = [];
    private string? m_HotKey;
    private MethodInfo? m_ItemMethod;
    private string? m_Name;
    private Node? m_Parent;
    private int m_Separator;
    private int m_Sort;
    private MethodInfo? m_ValidationMethod;

    /// <summary>For a create-asset entry: the new asset's name.</summary>
    public string? AssetName { get => m_AssetName; set => m_AssetName = value; }

    /// <summary>For a create-asset entry: the settings asset type to create.</summary>
    public Type? AssetType { get => m_AssetType; set => m_AssetType = value; }

    /// <summary>The child entries in the order they were added.</summary>
    public List<Node> Children => m_Children;

    public string? HotKey { get => m_HotKey; set => m_HotKey = value; }

    /// <summary>The method the entry runs.</summary>
    public MethodInfo? ItemMethod { get => m_ItemMethod; set => m_ItemMethod = value; }

    /// <summary>This path component.</summary>
    public string? Name { get => m_Name; set => m_Name = value; }

    public Node? Parent { get => m_Parent; set => m_Parent = value; }

    public int Separator { get => m_Separator; set => m_Separator = value; }

    public int Sort { get => m_Sort; set => m_Sort = value; }

    /// <summary>The method that tells whether the entry is enabled.</summary>
    public MethodInfo? ValidationMethod { get => m_ValidationMethod; set => m_ValidationMethod = value; }

    /// <summary>The names from the top of the tree down to this node, joined by "/"; the root's is empty.</summary>
    public string Path
    {
        get
        {
            var names = new List<string?>();
            for (Node? node = this; node?.m_Parent != null; node = node.m_Parent)
            {
                names.Add(node.m_Name);
            }
            names.Reverse();
            return string.Join("/", names);
        }
    }

    /// <summary><see cref="Path"/>, followed by a space and the hot key when there is one.</summary>
    public string PathWithHotKey => string.IsNullOrEmpty(m_HotKey) ? Path : Path + " " + m_HotKey;

    /// <summary>
    /// The node at <paramref name="path"/> below <paramref name="node"/> (each component matched exactly, empty
    /// components included), or none. An empty path gives the node itself.
    /// </summary>
    public static Node? Find(Node? node, string? path) => Walk(node, path, create: false);

    /// <summary>As <see cref="Find"/>, appending a node for each missing component.</summary>
    public static Node? FindOrCreate(Node? node, string? path) => Walk(node, path, create: true);

    private static Node? Walk(Node? node, string? path, bool create)
    {
        if (node == null || string.IsNullOrEmpty(path))
        {
            return node;
        }
        foreach (string name in path.Split('/'))
        {
            Node? child = node.m_Children.Find(c => string.Equals(c.m_Name, name, StringComparison.Ordinal));
            if (child == null)
            {
                if (!create)
                {
                    return null;
                }
                child = new Node { m_Name = name, m_Parent = node };
                node.m_Children.Add(child);
            }
            node = child;
        }
        return node;
    }
}
