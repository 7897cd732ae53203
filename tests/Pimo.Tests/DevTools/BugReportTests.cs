/*
 * Checks the text a bug report turns into, from a bare BugReport up to the one the overlay's
 * reporter builds. The first two tests fill sections by hand and compare the whole string, so
 * member order, escaping and line breaks are part of what is fixed. The third logs through a
 * running DevUIWorld and reads the section back with JsonUtility, and the last checks the
 * plain-text dump of the system facts.
 */
using Engine;
using Engine.Testing;
using PimoDebug;
using Debug = Engine.Debug;
using Json = PimoDebug.Json;

namespace Pimo.Tests.DevTools;

[Collection(EngineCollection.Name)]
public sealed class BugReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with its own world,
    /// and Dispose ends it before the next test of the collection runs.
    /// </summary>
    private readonly DevUIWorld _w = new();

    public void Dispose() => _w.Dispose();


    [Fact]
    public void A_report_is_one_object_with_a_line_per_section_in_first_added_order()
    {
        var report = new BugReport();
        // With no sections the braces still stand on lines of their own.
        Assert.Equal("{\n}\n", report.ToJsonString());

        report.Add("appInfo", new Json.ConsoleMessage { message = "one", logType = "Log" });
        report.Add("second", new Json.ExportUploadResponse { status = 1 });
        // Adding under a name already present replaces the value but keeps the place: "one" is
        // gone from the text below, and "appInfo" still comes before "second".
        report.Add("appInfo", new Json.ConsoleMessage { message = "two \"quoted\"\nline", logType = "Error" });
        Assert.Equal(
            "{\n\"appInfo\" : {\"message\":\"two \\u0022quoted\\u0022\\nline\",\"logType\":\"Error\"}\n"
            + ",\"second\" : {\"status\":1,\"errorTitle\":\"\",\"errorDescription\":\"\"}\n}\n",
            report.ToJsonString());
    }

    [Fact]
    public void The_app_info_section_is_written_exactly_for_a_fixed_set_of_facts()
    {
        // Some facts are left unset on purpose, among them deviceSystemVersion and
        // graphicsMultiThreaded. The expected text holds them as "" and false in their fixed
        // places, so a renamed, moved or added member fails this test.
        var info = new Json.DevUI
        {
            productInfo = new Json.ProductInfo { productName = "Pimo", platform = "LinuxPlayer", bundleIdentifier = "com.pimopimo.pimo", applicationVersion = "1.0" },
            dateTime = "2021-03-04 05:06:07Z",
            systemInfo = new Json.SystemInfo
            {
                deviceType = "Desktop",
                deviceName = "desk",
                deviceModel = "PC",
                deviceUniqueIdentifier = "0123456789abcdef0123456789abcdef",
                operatingSystem = "Linux 6",
                graphicsDeviceName = "Headless",
                graphicsDeviceID = 7,
                graphicsDeviceType = "Null",
                graphicsDeviceVendorID = 3,
                graphicsMemorySize = 512,
                graphicsShaderLevel = 30,
                supportedRenderTargetCount = 1,
                supportsAudio = true,
                supportsImageEffects = true,
                supportsRenderToCubemap = true,
            },
            consoleMessages = [new Json.ConsoleMessage { message = "hello", logType = "Log" }, new Json.ConsoleMessage { message = "oops", logType = "Warning" }],
        };
        var report = new BugReport();
        report.Add(DevUI.AppInfoSectionName, info);
        Assert.Equal(
            "{\n\"appInfo\" : {\"productInfo\":{\"productName\":\"Pimo\",\"platform\":\"LinuxPlayer\",\"bundleIdentifier\":\"com.pimopimo.pimo\",\"applicationVersion\":\"1.0\"},"
            + "\"dateTime\":\"2021-03-04 05:06:07Z\","
            + "\"systemInfo\":{\"deviceType\":\"Desktop\",\"deviceName\":\"desk\",\"deviceModel\":\"PC\",\"deviceUniqueIdentifier\":\"0123456789abcdef0123456789abcdef\","
            + "\"operatingSystem\":\"Linux 6\",\"deviceSystemVersion\":\"\",\"deviceGeneration\":\"\",\"graphicsDeviceName\":\"Headless\",\"graphicsDeviceID\":7,"
            + "\"graphicsDeviceType\":\"Null\",\"graphicsDeviceVendor\":\"\",\"graphicsDeviceVendorID\":3,\"graphicsDeviceVersion\":\"\",\"graphicsMemorySize\":512,"
            + "\"graphicsMultiThreaded\":false,\"graphicsShaderLevel\":30,\"supportedRenderTargetCount\":1,\"supports2DArrayTextures\":false,\"supports3DTextures\":false,"
            + "\"supportsAccelerometer\":false,\"supportsAudio\":true,\"supportsComputeShaders\":false,\"supportsGyroscope\":false,\"supportsImageEffects\":true,"
            + "\"supportsInstancing\":false,\"supportsLocationService\":false,\"supportsMotionVectors\":false,\"supportsRawShadowDepthSampling\":false,"
            + "\"supportsRenderToCubemap\":true,\"supportsSparseTextures\":false,\"supportsVibration\":false},"
            + "\"consoleMessages\":[{\"message\":\"hello\",\"logType\":\"Log\"},{\"message\":\"oops\",\"logType\":\"Warning\"}]}\n}\n",
            report.ToJsonString());
    }

    [Fact]
    public void The_overlay_adds_its_section_with_the_console_the_time_and_this_device()
    {
        var overlay = _w.overlay;
        _w.Frames(1);
        Debug.Log("first");
        _w.scope.log.Expect(LogType.Warning, "second");
        Debug.LogWarning("second");
        // Logged lines wait in a queue until a frame takes them into the console, so this frame
        // has to run before the report is created.
        _w.Frames(1);
        var report = BugReporter.Instance.CreateBugReport();
        var section = Assert.Single(report.Sections);
        Assert.Equal("appInfo", section.Key);
        var info = JsonUtility.FromJson<Json.DevUI>(section.Value);
        Assert.Equal([("first", "Log"), ("second", "Warning")], info.consoleMessages.Select(m => (m.message, m.logType)));
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, info.systemInfo.deviceUniqueIdentifier);
        Assert.Equal((true, true, "", ""), (info.systemInfo.supportsImageEffects, info.systemInfo.supportsRenderToCubemap, info.systemInfo.deviceSystemVersion, info.systemInfo.deviceGeneration));
        Assert.Equal(Application.identifier, info.productInfo.bundleIdentifier);

        // Passing the time in makes the text predictable: 5:06:07 UTC on 4 March 2021 is written
        // with a space between date and time and a closing Z.
        var fixedTime = Json.DevUI.Create(overlay, new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        Assert.Equal("2021-03-04 05:06:07Z", fixedTime.dateTime);
        overlay.ClearConsole();
        _w.Frames(1);
        // An empty console is written as an empty array, not left out or written as null.
        Assert.Contains("\"consoleMessages\":[]", BugReporter.Instance.CreateBugReport().ToJsonString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_system_info_dump_lists_every_fact_by_name()
    {
        var dump = new Json.SystemInfo { deviceName = "desk", graphicsDeviceID = 42, supportsAudio = true }.GetFields();
        // Each fact is its name and a colon, then a line break, a tab and the value. The unset
        // deviceType therefore shows as a lone tab.
        Assert.StartsWith("System Info:\n\ndeviceType:\n\t\ndeviceName:\n\tdesk\n", dump, StringComparison.Ordinal);
        Assert.Contains("\ngraphicsDeviceID:\n\t42\n", dump, StringComparison.Ordinal);
        Assert.Contains("\nsupportsAudio:\n\tTrue\n", dump, StringComparison.Ordinal);
        Assert.EndsWith("\nsupportsVibration:\n\tFalse", dump, StringComparison.Ordinal);
        // One "\n\t" stands before each value, so splitting there gives one piece more than there
        // are facts: 32 pieces for 31 facts. A fact added to SystemInfo changes this number.
        Assert.Equal(31, dump.Split("\n\t").Length - 1);
    }
}
