using System.Text.RegularExpressions;
using Engine;
using Engine.Canvas;
using Engine.Rendering;
using PimoUI;

namespace PimoMesh;

/// <summary>The component on each layer child of a <see cref="MeshAnimator"/>: shows the frame's mesh of its layer.</summary>
public abstract partial class AbstractMeshAnimatorLayer : ScriptComponent
{
    public abstract bool IsVisible { get; }

    public abstract Bounds Bounds { get; }

    public abstract void ApplyMesh(Mesh? mesh);

    /// <summary>The child name of layer <paramref name="index"/>: "L0000", "L0012"; none for a negative index.</summary>
    public static string? IndexToName(int index) =>
        index < 0 ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, "L{0:0000}", index);

    /// <summary>The layer index a child name stands for, or −1 when it is not a layer name.</summary>
    public static int NameToIndex(string? name)
    {
        if (name == null || !LayerName().IsMatch(name)) return -1;
        return int.Parse(name.AsSpan(name.Length - 4), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^L(\d{4})$", RegexOptions.CultureInvariant)]
    private static partial Regex LayerName();

    /// <summary>A new child object named for layer <paramref name="index"/>, at identity under <paramref name="parent"/>.</summary>
    protected static SceneObject CreateChild(Transform parent, int index, bool rectangle = false)
    {
        string name = IndexToName(index) ?? throw new ArgumentOutOfRangeException(nameof(index));
        var child = rectangle ? new SceneObject(name, typeof(RectTransform)) : new SceneObject(name);
        child.transform.SetParent(parent, false);
        child.transform.localPosition = Vector3.zero;
        child.transform.localRotation = Quaternion.identity;
        child.transform.localScale = Vector3.one;
        return child;
    }
}
