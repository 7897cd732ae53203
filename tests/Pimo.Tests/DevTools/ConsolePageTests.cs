/*
 * Presses the console page's buttons at fixed window positions and checks what they change: the
 * text size and wrap of the console styles, and the lock on both export buttons during an upload.
 * OpenConsole has to run before a click, because it selects the page, shows the overlay and runs
 * the frames that draw it.
 */
using Engine;
using Engine.Testing;
using PimoDebug;

namespace Pimo.Tests.DevTools;

/// <summary>The console page's tool row, pressed as a developer would (800 × 600, GUI scale 1).</summary>
[Collection(EngineCollection.Name)]
public sealed class ConsolePageTests : IDisposable
{
    private readonly DevUIWorld _w = new();

    public void Dispose() => _w.Dispose();

    // The tool row sits right-aligned under the bar: "System Info", "Export", "Write to file", "Wrap", "f-", "F+", …
    private const float Row = 65f, ExportX = 165f, WriteX = 298f, WrapX = 432f, SmallerX = 507f, LargerX = 562f;

    private DevUI OpenConsole()
    {
        var overlay = _w.overlay;
        overlay.CurrentPageIndex = overlay.Pages.FindIndex(p => p.Name == DevUI.ConsolePageName);
        overlay.Show();
        _w.Frames(2);
        return overlay;
    }

    [Fact]
    public void Text_size_and_word_wrap_change_every_console_style()
    {
        var overlay = OpenConsole();
        // The size starts at 13 and moves by 1 a press: one press down gives 12, two up give 14.
        Assert.All(overlay.ConsoleMessageStyles, s => Assert.Equal((13, false), (s.fontSize, s.wordWrap)));
        _w.Click(SmallerX, Row);
        Assert.All(overlay.ConsoleMessageStyles, s => Assert.Equal(12, s.fontSize));
        _w.Click(LargerX, Row);
        _w.Click(LargerX, Row);
        Assert.All(overlay.ConsoleMessageStyles, s => Assert.Equal(14, s.fontSize));
        _w.Click(WrapX, Row);
        Assert.All(overlay.ConsoleMessageStyles, s => Assert.True(s.wordWrap));
    }

    [Fact]
    public void While_a_report_is_sent_neither_export_nor_the_file_can_be_started()
    {
        using var server = new LoopbackServer(async (request, reply) =>
        {
            // The delay keeps the upload running while the next two buttons are pressed.
            await Task.Delay(1500);
            await reply.Send(200, "{\"status\":1}");
        });
        var overlay = OpenConsole();
        BugReporter.SupportServiceBaseUrl = server.Url("");
        _w.Click(ExportX, Row);
        var reporter = BugReporter.Instance;
        Assert.True(reporter.IsSendingBugReport);
        _w.Click(WriteX, Row);
        _w.Click(ExportX, Row);
        Assert.False(File.Exists(DevUI.ExportedConsolePath));

        _w.scope.host.Pump(() => !reporter.IsSendingBugReport, 10);
        // This frame takes "[Export] Upload complete" into the console, so the file written next
        // can contain it.
        _w.Frames(1);
        _w.Click(WriteX, Row);
        Assert.True(File.Exists(DevUI.ExportedConsolePath));
        // One request in all: the second press on Export started nothing.
        Assert.Single(server.Requests);
        Assert.Contains(File.ReadAllLines(DevUI.ExportedConsolePath), l => l == "[Export] Upload complete");
    }
}
