/*
 * Checks when the crash test page is offered, that a failure raised from one of its buttons is
 * logged, and how named failures are registered. Made() builds the overlay and the crash logger,
 * then finds the CrashTest component by its object's name. The page's presence is settled by then,
 * so a test that wants the page must set IsDeveloperRun first.
 */
using Engine;
using Engine.Testing;
using PimoDebug;

namespace Pimo.Tests.DevTools;

[Collection(EngineCollection.Name)]
public sealed class CrashTestPageTests : IDisposable
{
    private readonly DevUIWorld _w = new();

    public void Dispose() => _w.Dispose();

    private CrashTest Made()
    {
        _ = _w.overlay;
        CrashLogger.Initialize();
        _w.Frames(2);
        return SceneObjectNamed(CrashTest.ObjectName).GetComponent<CrashTest>()!;
    }

    private static SceneObject SceneObjectNamed(string name) => SceneObject.Find(name)!;

    [Fact]
    public void An_ordinary_run_offers_no_crash_test_page()
    {
        Assert.False(DevUI.IsDeveloperRun);
        var crash = Made();
        // The component exists in an ordinary run too; only its page is missing.
        Assert.Null(crash.Page);
        Assert.DoesNotContain(_w.overlay.Pages, p => p.Name == CrashTest.PageName);
    }

    [Fact]
    public void A_developer_run_offers_the_page_and_a_pressed_failure_is_raised_and_logged()
    {
        DevUI.IsDeveloperRun = true;
        var crash = Made();
        Assert.NotNull(crash.Page);
        Assert.True(_w.scope.log.Logged(LogType.Log, "DevUI: Added Page: Crash Test"));
        int after = 0;
        // The counter shows whether this button, drawn below the page's own, was reached by a
        // press.
        CrashTest.AddCrashTestItem("After", () => after++);

        _w.overlay.Show();
        // Full screen, so that the whole column is in the window.
        _w.overlay.IsFullScreen = true;
        _w.overlay.CurrentPageIndex = _w.overlay.Pages.IndexOf(crash.Page!);
        _w.Frames(2);
        // The custom failure is the tenth button, after the nine of the page's own.
        var view = crash.Page!.LastRect;
        // ButtonRowY counts from zero, so 9 is the tenth button here and 3 the fourth further
        // down.
        _w.Click(view.x + 150, view.y + _w.ButtonRowY(9));
        Assert.Equal(1, after);
        // The fourth button of the column: "Integer Divide By Zero". Its failure ends the pass: the buttons below
        // it are not drawn, so no press reaches them.
        _w.scope.log.Expect(LogType.Exception, "DivideByZeroException");
        _w.Click(view.x + 150, view.y + _w.ButtonRowY(3));
        Assert.Equal(1, after);
        Assert.DoesNotContain(_w.scope.log.messages, m => m.text == "Infinity");
        Assert.Equal(1, _w.scope.log.messages.Count(m => m.type == LogType.Exception));
    }

    [Fact]
    public void Named_failures_are_added_once_by_name_and_need_a_name_and_an_action()
    {
        int first = 0, second = 0;
        CrashTest.AddCrashTestItem("", () => first++);
        CrashTest.AddCrashTestItem(null, () => first++);
        CrashTest.AddCrashTestItem("Nothing", null);
        // An empty name, a null name and a null action are each ignored without an exception.
        Assert.Empty(CrashTest.CustomCrashes);
        CrashTest.AddCrashTestItem("Mine", () => first++);
        CrashTest.AddCrashTestItem("Other", () => { });
        CrashTest.AddCrashTestItem("Mine", () => second++);
        // Adding "Mine" again replaces its action and keeps its place ahead of "Other". Running
        // the first entry therefore raises second and leaves first at 0.
        Assert.Equal(["Mine", "Other"], CrashTest.CustomCrashes.Select(c => c.Name));
        CrashTest.CustomCrashes[0].CrashMethod();
        Assert.Equal((0, 1), (first, second));
    }
}
