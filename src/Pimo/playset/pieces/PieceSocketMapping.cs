#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Sockets;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoPlayset.Pieces;

/// <summary>Put a piece of this SKU at this position into this socket (or, without one, wherever the acceptors take it).</summary>
public interface IPieceSocketMapping
{
    string? SKU { get; set; }

    Socket? Socket { get; }

    Vector2 Position { get; }
}

/// <summary>A mapping placed in a scene: its SKU, its optional socket and its own position.</summary>
public class PieceSocketMapping : ScriptComponent, IPieceSocketMapping
{
    [SerializeField, Subclass(typeof(PieceSKU))] private string? m_SKU;
    [SerializeField] private Socket? m_Socket;

    public string? SKU { get => m_SKU; set => m_SKU = value; }

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }
}
