/*
 * Checks how the creator stores its dates and how its small helpers treat missing input. Dates are
 * kept as text in PlayerPrefs and read back in UTC, with the default date meaning that nothing
 * usable is stored. xUnit makes a new instance of the class for each test, so each test has a
 * scope of its own, disposed afterwards.
 */
using Engine;
using Engine.Testing;
using PimoCrew.Creator;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;

namespace Pimo.Tests.Creator;

[Collection(EngineCollection.Name)]
public sealed class CreatorContractsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Stored_dates_read_as_none_when_missing_or_unreadable_and_are_written_in_utc()
    {
        const string LastSessionKey = "PimoCrew/Creator/LastSessionDateTime";
        _scope.UseDataFolder();
        Assert.Equal("PimoCrew/Moments/3/LastSaveDateTime", CharacterCreatorUtil.GetMomentLastSaveDateTimeKey(3));
        Assert.Equal(default, CharacterCreatorUtil.GetLastSessionDateTime());
        // Text that cannot be read as a date must give the default date, not an exception.
        PlayerPrefs.SetString(LastSessionKey, "yesterday-ish");
        Assert.Equal(default, CharacterCreatorUtil.GetLastSessionDateTime());
        // A local noon shows the conversion on machines that are not on UTC; the check for a final
        // Z covers those that are.
        var local = new DateTime(2021, 6, 1, 12, 0, 0, DateTimeKind.Local);
        CharacterCreatorUtil.SetLastSessionDateTime(local);
        Assert.Equal(local.ToUniversalTime(), CharacterCreatorUtil.GetLastSessionDateTime());
        Assert.EndsWith("Z", PlayerPrefs.GetString(LastSessionKey));
        CharacterCreatorUtil.ClearLastSessionDateTime();
        Assert.False(PlayerPrefs.HasKey(LastSessionKey));

        CharacterCreatorUtil.UpdateMomentLastSaveDateTime(2);
        // The time is taken inside the call, so only a window can be asserted; five seconds back
        // also allows for lost fractions.
        Assert.InRange(CharacterCreatorUtil.GetMomentLastSaveDateTime(2), DateTime.UtcNow.AddSeconds(-5), DateTime.UtcNow.AddSeconds(1));
        CharacterCreatorUtil.ClearMomentLastSaveDateTime(2);
        Assert.Equal(default, CharacterCreatorUtil.GetMomentLastSaveDateTime(2));
    }

    [Fact]
    public void New_marks_are_cleared_and_missing_objects_are_neither_copied_nor_destroyed()
    {
        CreatorOptionDetailUtil.ClearIsNew(null);
        var details = new[] { new CreatorOptionDetail(true), new CreatorOptionDetail(false), new CreatorOptionDetail(true) };
        CreatorOptionDetailUtil.ClearIsNew(details);
        Assert.All(details, d => Assert.False(d.IsNew));
        Assert.Null(CharacterCreatorUtil.Duplicate(null));
        // There is no result to look at: the call passes by not throwing.
        CharacterCreatorUtil.Destroy(null);
        var original = new SceneObject("original");
        var copy = CharacterCreatorUtil.Duplicate(original);
        Assert.NotNull(copy);
        Assert.NotSame(original, copy);
        Assert.Equal("[CreatorSession] 2021-06-02 00:00:00Z (Previous: 0001-01-01 00:00:00Z)",
            new CreatorSessionDetail(default, new DateTime(2021, 6, 2, 0, 0, 0, DateTimeKind.Utc)).ToString());
    }
}
