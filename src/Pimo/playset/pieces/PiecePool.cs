using Engine;

namespace PimoPlayset.Pieces;

/// <summary>
/// The idle pieces of one SKU under an inactive object: a template and the ready pieces in its "Pool Container".
/// A copy of the template is made only when a piece is asked for while the container is empty; copies are kept.
/// </summary>
public class PiecePool : ScriptComponent
{
    public const string ContainerName = "Pool Container";

    private Piece? m_Template;

    /// <summary>The template piece's object, which copies are made of.</summary>
    public SceneObject? SourceObject { get; private set; }

    public Transform? PoolContainer { get; private set; }

    /// <summary>Takes the template in; a single template is itself the piece handed out, and no copy is made of it.</summary>
    public void Initialize(Piece template, bool single)
    {
        m_Template = template;
        template.Moveable?.SetParent(transform);
        SourceObject = template.Moveable != null ? template.Moveable.sceneObject : template.sceneObject;
        EnsureContainer();
        if (single) template.Moveable?.SetParent(PoolContainer);
    }

    /// <summary>
    /// The first ready piece (a new copy when none is ready), taken out of the container to the top of the scene, so
    /// a piece handed out is never handed out again before it is pooled.
    /// </summary>
    public IPiece? Depool()
    {
        var container = EnsureContainer();
        if (container.childCount == 0) Inflate();
        var piece = container.GetComponentInChildren<Piece>(true);
        if (piece == null) return null;
        if (piece.Moveable is { } body) body.SetParent(null);
        else piece.transform.SetParent(null, true);
        return piece;
    }

    /// <summary>Puts the piece back among the ready ones.</summary>
    public void Pool(IPiece piece)
    {
        var container = EnsureContainer();
        if (piece.Moveable is { } body) body.SetParent(container);
    }

    private void Inflate()
    {
        var container = EnsureContainer();
        if (SourceObject == null) return;
        var copy = Instantiate(SourceObject, container, true);
        copy.name = m_Template != null && m_Template.Moveable != null ? m_Template.Moveable.sceneObject.name : SourceObject.name;
    }

    private Transform EnsureContainer()
    {
        if (PoolContainer != null) return PoolContainer;
        var found = transform.Find(ContainerName);
        if (found == null)
        {
            var containerObject = new SceneObject(ContainerName);
            containerObject.transform.SetParent(transform, false);
            found = containerObject.transform;
        }
        PoolContainer = found;
        return found;
    }
}
