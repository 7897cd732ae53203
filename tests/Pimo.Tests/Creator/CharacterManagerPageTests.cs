/*
 * Checks the character manager page of the developer overlay: when it is offered, how a typed date
 * overrides the creator's clock, and how the last session is shown. DevUIWorld supplies the
 * overlay and steps its frames, which matters because the page acts on its text only when it is
 * drawn. Page() brings up a developer run with the page open, and the tests that need one start
 * there. The override date is static, so Dispose clears it.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.DevTools;
using PimoCrew.Creator;
using PimoCrew.Creator.CharacterManager;
using PimoCrew.Creator.Outfits;
using PimoCrew.Utils;
using PimoDebug;

namespace Pimo.Tests.Creator;

/// <summary>The overlay's character manager page, drawn by the overlay.</summary>
[Collection(EngineCollection.Name)]
public sealed class CharacterManagerPageTests : IDisposable
{
    private readonly DevUIWorld _w = new();

    public void Dispose()
    {
        // A default date means no override. Left set, the typed date would be the creator's clock
        // in later tests too.
        ReleaseAfterOutfitFilter.TestingCurrentDateTime = default;
        _w.Dispose();
    }

    private static bool Offered() => DevUI.Instance.Pages.Any(p => p.Name == "Character Manager");

    [Fact]
    public void An_ordinary_run_offers_no_character_manager_page()
    {
        Assert.False(DevUI.IsDeveloperRun);
        // Outside a developer run this call adds neither the page nor its object, as both checks
        // below show.
        CrewCharacterManagerDevUI.AddToDevUI();
        _w.Frames(2);
        Assert.False(Offered());
        Assert.Null(SceneObject.Find(CrewCharacterManagerDevUI.ObjectName));
    }

    /// <summary>The page of a developer run, shown with its dates open.</summary>
    private CrewCharacterManagerDevUI Page()
    {
        // Must be set before the page is added, since AddToDevUI offers it only in a developer
        // run.
        DevUI.IsDeveloperRun = true;
        CrewCharacterManagerDevUI.AddToDevUI();
        _w.Frames(2);
        Assert.True(Offered());
        var page = SceneObject.Find(CrewCharacterManagerDevUI.ObjectName)!.GetComponent<CrewCharacterManagerDevUI>()!;
        _w.overlay.Show();
        // The index is looked up by name once the page has been added, so it doesn't depend on how
        // many other pages there are.
        _w.overlay.CurrentPageIndex = _w.overlay.Pages.FindIndex(p => p.Name == "Character Manager");
        page.IsShowingDatesSection = true;
        _w.Frames(2);
        return page;
    }

    /// <summary>
    /// Both date forms mean midnight UTC on 1 June 2021. Text that can't be read as a date leaves
    /// the override at its default.
    /// </summary>
    [Theory]
    [InlineData("2021-06-01 00:00:00Z", true)]
    [InlineData("06/01/2021", true)]
    [InlineData("first of June", false)]
    public void A_typed_date_is_the_creators_date_from_the_next_redraw_and_clearing_it_goes_back_to_now(string text, bool valid)
    {
        var page = Page();
        page.DateEntryText = text;
        _w.Frames(1);
        var june = new DateTime(2021, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(valid ? june : default, ReleaseAfterOutfitFilter.TestingCurrentDateTime);
        // What "X" does: the text goes, and the date with it when the page is drawn again.
        page.DateEntryText = "";
        // The date is still in force here, as no frame has been drawn since the text was emptied.
        Assert.Equal(valid ? june : default, ReleaseAfterOutfitFilter.TestingCurrentDateTime);
        _w.Frames(1);
        Assert.Equal(default, ReleaseAfterOutfitFilter.TestingCurrentDateTime);
    }

    [Fact]
    public void The_last_session_reads_n_a_until_one_is_stored()
    {
        Page();
        Assert.Equal("n/a", CrewCharacterManagerDevUI.SavedSessionText());
        CharacterCreatorUtil.SetLastSessionDateTime(new DateTime(2021, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        Assert.Equal("2021-06-01 12:00:00Z", CrewCharacterManagerDevUI.SavedSessionText());
        // Clearing removes the stored date, so the text returns to the same n/a as before any
        // session.
        CharacterCreatorUtil.ClearLastSessionDateTime();
        Assert.Equal("n/a", CrewCharacterManagerDevUI.SavedSessionText());
    }
}
