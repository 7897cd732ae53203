/*
 * Checks the "Parents" page of the developer overlay: absent in an ordinary run, and in a
 * developer run leading through the parental gate to two screens. The tests click the page's
 * button rows in a simulated overlay, and Top then waits for the runner and returns the view it
 * has opened.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.DevTools;
using PimoDebug;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>The developer overlay's "Parents" page of a developer run: its way to the update prompt and the support form.</summary>
[Collection(EngineCollection.Name)]
public sealed class ParentsPageTests : IDisposable
{
    private readonly DevUIWorld _w = new();

    public ParentsPageTests() => PimoLocalization.LocalizationUtil.Initialize();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Waits for the runner to finish its transition before looking, because the top of the stack
    /// is only settled then. Null means that nothing is open.
    /// </summary>
    private View? Top(CoordinatorRunner runner)
    {
        _w.scope.host.RunUntil(() => !runner.IsBusy, 300);
        _w.Frames(2);
        return runner.IsOpen ? runner.ViewLoaders.Peek().View : null;
    }

    [Fact]
    public void An_ordinary_run_offers_no_parents_page()
    {
        Assert.False(DevUI.IsDeveloperRun);
        // The call itself is allowed in an ordinary run; it just adds neither the page nor its
        // scene object.
        ParentsDevUI.AddToDevUI();
        _w.Frames(2);
        Assert.DoesNotContain(_w.overlay.Pages, p => p.Name == ParentsDevUI.PageName);
        Assert.Null(SceneObject.Find(ParentsDevUI.ObjectName));
    }

    [Theory]
    [InlineData(1, typeof(AppUpdateView))]
    [InlineData(2, typeof(AccountContactUsView))]
    public void A_button_of_the_page_opens_the_gate_and_an_adults_year_opens_its_screen_behind_it(int row, Type screen)
    {
        // Set before AddToDevUI, which adds no page when the run is not a developer run.
        DevUI.IsDeveloperRun = true;
        ParentsDevUI.AddToDevUI();
        _w.Frames(2);
        var page = _w.overlay.Pages.Single(p => p.Name == "Parents");
        _w.overlay.Show();
        _w.overlay.CurrentPageIndex = _w.overlay.Pages.IndexOf(page);
        _w.Frames(2);
        var runner = ParentsScreens.Runner;

        // A cancel closes the gate, and nothing lies open behind it.
        _w.Click(page.LastRect.x + 150, page.LastRect.y + _w.ButtonRowY(row));
        var gate = Assert.IsType<AgeVerificationParentalLockView>(Top(runner));
        gate.Cancel();
        _w.scope.host.RunUntil(() => !runner.IsBusyOrOpen, 300);
        Assert.False(runner.IsOpen);

        _w.Click(page.LastRect.x + 150, page.LastRect.y + _w.ButtonRowY(row));
        gate = Assert.IsType<AgeVerificationParentalLockView>(Top(runner));
        // Forty years back lies well within the accepted ages, so the fourth digit passes the
        // gate.
        foreach (char c in (DateTime.Now.Year - 40).ToString("D4")) gate.Add(c - '0');
        Assert.IsType(screen, Top(runner));
    }
}
