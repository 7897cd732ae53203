namespace PimoPlayset.Pieces;

/// <summary>How SKU providers pick from a list when they prefer stocked SKUs.</summary>
public static class SKUChoice
{
    /// <summary>
    /// The list's next SKU; with <paramref name="preferStocked"/>, onward through the list while the SKU is out of
    /// stock, at most <see cref="PieceSKUList.Count"/> more times. The last SKU read is answered even when none was in
    /// stock: the flag only prefers. The stock is that of the asker's scene.
    /// </summary>
    public static string? TakeNext(PieceSKUList? list, bool preferStocked, object? asker = null)
    {
        if (list == null) return null;
        string? sku = list.GetNext();
        if (!preferStocked) return sku;
        int tries = 0;
        while (!PieceUtil.IsInStock(sku, asker))
        {
            if (++tries >= list.Count + 1) break;
            sku = list.GetNext();
        }
        return sku;
    }
}
