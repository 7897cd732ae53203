using System.Globalization;
using Engine;
using PimoCrew.Creator.Outfits;
using PimoUtils;

namespace PimoCrew.Creator;

/// <summary>The creator's stored preferences (date-times as "u" text in UTC), finding a part's creator, and its scene-object helpers.</summary>
public static class CharacterCreatorUtil
{
    public const string LastSessionDateTimeKey = "PimoCrew/Creator/LastSessionDateTime";
    public const string MomentLastSaveDateTimeKey = "PimoCrew/Moments/{0}/LastSaveDateTime";

    /// <summary>The start of the latest session in UTC; the default when none is stored or the text does not parse.</summary>
    public static DateTime GetLastSessionDateTime() => OutfitUtil.ParseDate(PlayerPrefs.GetString(LastSessionDateTimeKey, null!));

    public static void SetLastSessionDateTime(DateTime dateTime) => PlayerPrefs.SetString(LastSessionDateTimeKey, DateTimeUtil.ToString(OutfitUtil.Utc(dateTime)));

    public static void ClearLastSessionDateTime() => PlayerPrefs.DeleteKey(LastSessionDateTimeKey);

    public static string GetMomentLastSaveDateTimeKey(int slotIndex) =>
        string.Format(CultureInfo.InvariantCulture, MomentLastSaveDateTimeKey, slotIndex);

    public static DateTime GetMomentLastSaveDateTime(int slotIndex) => OutfitUtil.ParseDate(PlayerPrefs.GetString(GetMomentLastSaveDateTimeKey(slotIndex), ""));

    /// <summary>Stores now (written in UTC, as every stored date is).</summary>
    public static void UpdateMomentLastSaveDateTime(int slotIndex) =>
        PlayerPrefs.SetString(GetMomentLastSaveDateTimeKey(slotIndex), DateTimeUtil.ToString(DateTime.UtcNow));

    public static void ClearMomentLastSaveDateTime(int slotIndex) => PlayerPrefs.DeleteKey(GetMomentLastSaveDateTimeKey(slotIndex));

    /// <summary>
    /// The creator among the parents of <paramref name="part"/> (inactive ones too), kept in <paramref name="kept"/>
    /// while it lives and looked up again once it is gone.
    /// </summary>
    public static ICharacterCreator? FindCreator(Component part, ref ICharacterCreator? kept) =>
        kept is Component c && c.IsAlive() ? kept : kept = part.GetComponentInParent<ICharacterCreator>(true);

    /// <summary>A full copy of the object, or null for a missing one.</summary>
    public static SceneObject? Duplicate(SceneObject? sceneObject) => sceneObject != null ? EngineObject.Instantiate(sceneObject) : null;

    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject != null) EngineObject.Destroy(sceneObject);
    }
}
