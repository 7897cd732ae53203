using Engine;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Flooring;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;
using PimoPlayset.Utils.PropertyAttributes;

namespace Pimo.Tests.Playset.Sockets;

public sealed class AppleSKU : PieceSKU;

public sealed class PearSKU : PieceSKU;

public sealed class CupSKU : PieceSKU;

public sealed class PlumSKU : PieceSKU;

/// <summary>Small scenes of sockets and pieces for the socket and piece tests.</summary>
public static class PieceFixture
{
    public static string Sku<T>() where T : PieceSKU => SubclassAttribute.GetSerializedName(typeof(T));

    /// <summary>A bare socket on its own object (with its depth layer), optionally under a parent.</summary>
    public static Socket MakeSocket(string name, Transform? parent = null, Vector2 position = default)
    {
        var so = new SceneObject(name);
        if (parent != null) so.transform.SetParent(parent, false);
        so.transform.position = new Vector3(position.x, position.y, 0f);
        return so.AddComponent<Socket>();
    }

    /// <summary>
    /// A piece: body, depth layer, socketable, alignable with a foot anchor 0.5 below its centre, a floorable, a
    /// grabbable and a socket of its own 0.5 above its centre (where another piece stacks).
    /// </summary>
    public static Piece MakePiece(string name, string sku = "", float mass = 1f, Vector2 position = default, Transform? parent = null)
    {
        var so = new SceneObject(name);
        if (parent != null) so.transform.SetParent(parent, false);
        so.transform.position = new Vector3(position.x, position.y, 0f);
        so.AddComponent<Moveable>();
        so.AddComponent<Socketable>();
        so.AddComponent<Grabbable>();
        var piece = so.AddComponent<Piece>();
        piece.SKU = sku;
        piece.Mass = mass;
        var foot = new SceneObject(name + " Foot");
        foot.transform.SetParent(so.transform, false);
        foot.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<FootAnchor>();
        so.AddComponent<Alignable>();
        so.AddComponent<Floorable>();
        var top = new SceneObject(name + " Socket");
        top.transform.SetParent(so.transform, false);
        top.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        top.AddComponent<Socket>();
        return piece;
    }

    public static Layer LayerOf(Component c) => c.GetComponent<Layer>()!;

    /// <summary>A piece manager with one inventory entry per (name, SKU, supply), each with a template piece.</summary>
    public static PieceManager MakeInventory(params (string Name, string Sku, int Supply)[] entries)
    {
        var root = new SceneObject("Pieces");
        root.SetActive(false);
        var manager = root.AddComponent<PieceManager>();
        root.AddComponent<PieceInventory>();
        foreach (var (name, sku, supply) in entries)
        {
            var entryObject = new SceneObject(name + " Entry");
            entryObject.transform.SetParent(root.transform, false);
            entryObject.AddComponent<PieceInventoryEntry>().Supply = supply;
            MakePiece(name, sku, parent: entryObject.transform);
        }
        root.SetActive(true);
        return manager;
    }

    /// <summary>A SKU list of the SKUs, in order.</summary>
    public static PieceSKUList MakeList(string name, params string[] skus)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        foreach (var sku in skus)
        {
            var e = new SceneObject(sku);
            e.transform.SetParent(so.transform, false);
            e.AddComponent<SerializedPieceSKU>().SKU = sku;
        }
        var list = so.AddComponent<PieceSKUList>();
        so.SetActive(true);
        return list;
    }
}
