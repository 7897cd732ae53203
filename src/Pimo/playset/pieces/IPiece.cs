using PimoPlayset.Core;
using PimoPlayset.Flooring;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;
using PimoPlayset.Trashing;

namespace PimoPlayset.Pieces;

/// <summary>Anything the child can pick up in a playset, named by its SKU, with access to all of its parts.</summary>
public interface IPiece : IGrabbable, IMoveable, IEdible, ISocketable, IMass, IFloorable, IAlignable, ISocket, IStackable, ISpotMessageRouter, ITrashable, IDraggable
{
    string SKU { get; }
}
