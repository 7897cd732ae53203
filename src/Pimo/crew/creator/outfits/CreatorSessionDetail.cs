using PimoUtils;

namespace PimoCrew.Creator.Outfits;

/// <summary>When the previous creator session began (the default: never) and when this one did, both in UTC.</summary>
public readonly record struct CreatorSessionDetail(DateTime PreviousSessionDateTime, DateTime SessionDateTime)
{
    public override string ToString() =>
        "[CreatorSession] " + DateTimeUtil.ToString(SessionDateTime) + " (Previous: " + DateTimeUtil.ToString(PreviousSessionDateTime) + ")";
}
