#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Core;

/// <summary>A named point of a piece: its transform's world position. Its kind is its exact type.</summary>
public class AlignableAnchor : ScriptComponent
{
    public Transform Transform => transform;

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }
}

/// <summary>Where a piece stands on a floor.</summary>
public class FootAnchor : AlignableAnchor
{
}

/// <summary>A creature's rear end.</summary>
public class ButtAnchor : AlignableAnchor
{
}

/// <summary>An object that can be aligned (pieces).</summary>
public interface IAlignable
{
    Alignable? Alignable { get; }
}

/// <summary>
/// Collects a body's anchors by their exact type and moves the body so that a chosen anchor meets a point. The table
/// is built on first use from the anchors on its object and its active descendants and never refreshed; a
/// <see cref="FootAnchor"/> is found only as a foot anchor, not as a plain <see cref="AlignableAnchor"/>. Of two
/// anchors of one type the first in hierarchy order is kept, with a warning.
/// </summary>
public class Alignable : ScriptComponent
{
    [SerializeField] private Moveable? m_Moveable;

    private Dictionary<Type, AlignableAnchor>? m_Anchors;

    /// <summary>(the alignable, the anchor, the point).</summary>
    public event Action<Alignable, AlignableAnchor, Vector2>? OnWillAlign;

    public event Action<Alignable, AlignableAnchor, Vector2>? OnDidAlign;

    /// <summary>The body set in scene data, else the first on this object or above it (looked up until found).</summary>
    public Moveable? Moveable
    {
        get
        {
            if (m_Moveable == null) m_Moveable = GetComponentInParent<Moveable>();
            return m_Moveable;
        }
        set => m_Moveable = value;
    }

    private Dictionary<Type, AlignableAnchor> Anchors
    {
        get
        {
            if (m_Anchors != null) return m_Anchors;
            m_Anchors = new Dictionary<Type, AlignableAnchor>();
            foreach (var anchor in GetComponentsInChildren<AlignableAnchor>())
            {
                if (!m_Anchors.TryAdd(anchor.GetType(), anchor))
                    Debug.LogWarning($"[Alignable] {sceneObject.name} has a second {anchor.GetType().Name} ({anchor.sceneObject.name}); the first one is used");
            }
            return m_Anchors;
        }
    }

    public AlignableAnchor? GetAnchor(Type? anchorType) =>
        anchorType != null && Anchors.TryGetValue(anchorType, out var anchor) && anchor != null ? anchor : null;

    public T? GetAnchor<T>() where T : AlignableAnchor => GetAnchor(typeof(T)) as T;

    public bool HasAnchor(Type? anchorType) => anchorType != null && Anchors.ContainsKey(anchorType);

    public bool HasAnchor<T>() where T : AlignableAnchor => HasAnchor(typeof(T));

    /// <summary>Moves the body (through its position, with its notice) by the gap between the anchor and the point.</summary>
    public void AlignAnchorWithPoint(AlignableAnchor? anchor, Vector2 point)
    {
        if (anchor == null || Moveable is not { } body) return;
        OnWillAlign?.Invoke(this, anchor, point);
        body.Position += point - anchor.Position;
        OnDidAlign?.Invoke(this, anchor, point);
    }
}

/// <summary>Alignment of any object through its <see cref="IAlignable"/>; nothing or empty without one.</summary>
public static class AlignableUtil
{
    public static Alignable? GetAlignable(object? item) => item is IAlignable a && a.Alignable is { } alignable && alignable.IsAlive() ? alignable : null;

    public static AlignableAnchor? GetAnchor(object? item, Type? anchorType) => GetAlignable(item)?.GetAnchor(anchorType);

    public static void Align(object? item, Type? anchorType, Vector2 point)
    {
        if (GetAlignable(item) is not { } alignable || alignable.GetAnchor(anchorType) is not { } anchor) return;
        alignable.AlignAnchorWithPoint(anchor, point);
    }
}
