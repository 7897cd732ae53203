using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

public static class CreatorOptionDetailUtil
{
    /// <summary>Marks every option as seen (nothing for null).</summary>
    public static void ClearIsNew(CreatorOptionDetail[]? details)
    {
        if (details is null) return;
        for (int i = 0; i < details.Length; i++) details[i].IsNew = false;
    }
}
