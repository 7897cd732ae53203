#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Flooring;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;
using PimoPlayset.Utils.PropertyAttributes;
using Color = Engine.Color;

namespace PimoPlayset.Pieces;

/// <summary>
/// A piece, on its root object. Its parts are set in scene data or found on first use: the alignable, floorable,
/// grabbable and the piece's own socket (the one others stack on) on its object or below it, the body and the
/// socketable on its own object. A part not found is looked for again at the next access.
/// </summary>
public class Piece : ScriptComponent, IPiece
{
    // Inventory
    [SerializeField, Subclass(typeof(PieceSKU))] private string? m_SKU;

    // Core
    [SerializeField] private Alignable? m_Alignable;
    [SerializeField] private Floorable? m_Floorable;
    [SerializeField] private Grabbable? m_Grabbable;

    // Mass
    [SerializeField] private float m_Mass; // 0 to 10

    // Socket
    [SerializeField] private Socket? m_Socket;

    // Spot Messaging
    [SerializeField] private SpotMessageRouter? m_SpotMessageRouter;

    // Eating
    [SerializeField] private bool m_IsEdible;
    [SerializeField] private List<Color>? m_EdibleColors;

    // Trashing
    [SerializeField] private bool m_IsTrashable;

    private Moveable? m_Moveable;
    private Socketable? m_Socketable;

    public string SKU
    {
        get => m_SKU ?? "";
        set => m_SKU = value;
    }

    public Grabbable? Grabbable
    {
        get => m_Grabbable != null ? m_Grabbable : m_Grabbable = GetComponentInChildren<Grabbable>(true);
        set => m_Grabbable = value;
    }

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public bool IsEdible
    {
        get => m_IsEdible;
        set => m_IsEdible = value;
    }

    public IReadOnlyList<Color> EdibleColors => m_EdibleColors ??= new List<Color>();

    public void SetEdibleColors(IEnumerable<Color> colors) => m_EdibleColors = new List<Color>(colors);

    public Socketable? Socketable => m_Socketable != null ? m_Socketable : m_Socketable = GetComponent<Socketable>();

    public float Mass
    {
        get => m_Mass;
        set => m_Mass = value;
    }

    public Floorable? Floorable
    {
        get => m_Floorable != null ? m_Floorable : m_Floorable = GetComponentInChildren<Floorable>(true);
        set => m_Floorable = value;
    }

    public Alignable? Alignable
    {
        get => m_Alignable != null ? m_Alignable : m_Alignable = GetComponentInChildren<Alignable>(true);
        set => m_Alignable = value;
    }

    /// <summary>The piece's own socket, on which other pieces stack.</summary>
    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInChildren<Socket>(true);
        set => m_Socket = value;
    }

    public SpotMessageRouter? SpotMessageRouter
    {
        get => m_SpotMessageRouter;
        set => m_SpotMessageRouter = value;
    }

    public bool IsTrashable
    {
        get => m_IsTrashable;
        set => m_IsTrashable = value;
    }
}
