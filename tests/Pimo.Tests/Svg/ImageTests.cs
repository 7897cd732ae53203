/*
 * Checks how the SVG importer turns <image> elements into scene nodes: a readable PNG or JPEG
 * gives a shape with a texture fill, while an unsupported type, damaged data, a foreign scheme or
 * a failed download leaves the node with null Shapes. Most tests build a one-image document with
 * ImportImage and examine it through ImageNode or OnlyShape. The download tests run a LocalServer
 * on the loopback address and shorten the static limits of SvgImages. Those limits outlive a test,
 * so the fields save them before the test body runs and Dispose puts them back.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoVectorGraphics;
using static Pimo.Tests.Svg.SvgTestUtil;

namespace Pimo.Tests.Svg;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// change static state: the SvgImages limits and Debug.logHandler.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ImageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so these initialisers read the limits
    /// before the test body can change them.
    /// </summary>
    private readonly TimeSpan _timeout = SvgImages.DownloadTimeout;
    private readonly long _limit = SvgImages.DownloadSizeLimit;
    private readonly TimeSpan _budget = SvgImages.DocumentDownloadBudget;

    /// <summary>
    /// xUnit calls this after a failed test too, so a shortened limit does not carry over into the
    /// next one.
    /// </summary>
    public void Dispose()
    {
        SvgImages.DownloadTimeout = _timeout;
        SvgImages.DownloadSizeLimit = _limit;
        SvgImages.DocumentDownloadBudget = _budget;
    }

    /// <summary>
    /// Encodes a solid, opaque red image. A pixel takes four bytes, red first and alpha last; green
    /// and blue keep the zeros of the new array. Png(4, 2) therefore fills 32 bytes for 8 pixels.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
            rgba[i + 3] = 255;
        }
        return PngCodec.Encode(rgba, width, height);
    }

    /// <summary>
    /// Fails unless the root has exactly one child, so a test that expects null Shapes also shows
    /// that the image's node itself is still created.
    /// </summary>
    private static SceneNode ImageNode(SceneInfo info) => Assert.Single(info.Scene.Root!.Children!);

    /// <summary>
    /// The href goes into a single-quoted attribute without escaping, so it must not contain an
    /// apostrophe or a bare ampersand. The id 'i' is the one the tests look up afterwards.
    /// </summary>
    private static SceneInfo ImportImage(string href, string attributes = "") =>
        ImportBody($"<image id='i' xlink:href='{href}' {attributes}/>");

    [Fact]
    public void Data_uri_image_becomes_a_textured_rectangle()
    {
        string href = "data:image/png;base64," + Convert.ToBase64String(Png(4, 2));
        var info = ImportImage(href, "x='3' y='4' width='8' height='4'");
        var shape = OnlyShape(info, "i");
        var fill = Assert.IsType<TextureFill>(shape.Fill);
        Assert.Equal(AddressMode.Clamp, fill.Addressing);
        Assert.Equal(4, fill.Texture!.width);
        // Both axes scale by 2 (8 / 4 and 4 / 2), so the image's far corner (4, 2) goes to (8, 4)
        // and then moves by (3, 4) to (11, 8).
        var node = Node(info, "i");
        // the 4 × 2 image is scaled into its 8 × 4 viewport at (3, 4)
        Near(new Vector2(11, 8), node.Transform.MultiplyPoint(new Vector2(4, 2)));
    }

    [Theory]
    [InlineData("data:image/gif;base64,R0lGOD")]
    [InlineData("data:text/plain,hello")]
    public void Data_uri_of_another_type_gives_no_image(string href) => Assert.Null(ImageNode(ImportImage(href)).Shapes);

    [Fact]
    public void Corrupt_image_data_gives_no_image()
    {
        // The payload is well-formed base64, so the failure comes from decoding the image and not
        // from reading the URI.
        using var log = new LogWatcher().Expect(LogType.Error, "the image could not be decoded");
        Assert.Null(ImageNode(ImportImage("data:image/png;base64,AAAA")).Shapes);
    }

    // An 8 × 8 JPEG: its left half red (230, 40, 30), its right half blue (30, 60, 220).
    private const string RedBlueJpeg =
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wCEAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRQBAwQEBQQFCQUFCRQNCw0UFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFP/AABEIAAgACAMBIgACEQEDEQH/xAGiAAABBQEBAQEBAQAAAAAAAAAAAQIDBAUGBwgJCgsQAAIBAwMCBAMFBQQEAAABfQECAwAEEQUSITFBBhNRYQcicRQygZGhCCNCscEVUtHwJDNicoIJChYXGBkaJSYnKCkqNDU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6g4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2drh4uPk5ebn6Onq8fLz9PX29/j5+gEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoLEQACAQIEBAMEBwUEBAABAncAAQIDEQQFITEGEkFRB2FxEyIygQgUQpGhscEJIzNS8BVictEKFiQ04SXxFxgZGiYnKCkqNTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqCg4SFhoeIiYqSk5SVlpeYmZqio6Slpqeoqaqys7S1tre4ubrCw8TFxsfIycrS09TV1tfY2dri4+Tl5ufo6ery8/T19vf4+fr/2gAMAwEAAhEDEQA/APBvGH/Lp/wP/wBlrm66Txh/y6f8D/8AZa5uv6R8Mf8AkksH/wBxP/Tszo8T/wDkrsZ/3D/9NQP/2Q==";

    [Fact]
    public void Jpeg_image_becomes_a_textured_rectangle_with_its_pixels()
    {
        var info = ImportImage("data:image/jpeg;base64," + RedBlueJpeg, "width='8' height='8'");
        var texture = Assert.IsType<Texture2D>(Assert.IsType<TextureFill>(OnlyShape(info, "i").Fill).Texture);
        Assert.Equal((8, 8), (texture.width, texture.height));
        // JPEG is lossy, so a channel may differ by up to 12 from the colour that was drawn.
        // Inside this test the local function hides the imported Near.
        static bool Near(Color32 c, int r, int g, int b) => Math.Abs(c.r - r) <= 12 && Math.Abs(c.g - g) <= 12 && Math.Abs(c.b - b) <= 12;
        // Columns 1 and 6 lie well inside the two halves, away from the colour edge between
        // columns 3 and 4 where compression blurs most.
        var left = (Color32)texture.GetPixel(1, 4);
        var right = (Color32)texture.GetPixel(6, 4);
        Assert.True(Near(left, 230, 40, 30), left.ToString());
        Assert.True(Near(right, 30, 60, 220), right.ToString());
        // JPEG stores no alpha, so the decoder has to fill in full opacity itself.
        Assert.Equal(255, left.a);
    }

    [Fact]
    public void Damaged_jpeg_data_gives_no_image()
    {
        using var log = new LogWatcher().Expect(LogType.Error, "the image could not be decoded");
        // The data breaks off after six bytes, inside the JPEG header, so there is no picture to
        // decode.
        string href = "data:image/jpeg;base64," + Convert.ToBase64String(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 });
        Assert.Null(ImageNode(ImportImage(href)).Shapes);
    }

    [Fact]
    public void Other_schemes_are_logged_and_left_out()
    {
        using var log = new LogWatcher().Expect(LogType.Warning,
            "Unsupported URL scheme for <image> (only http/https is supported): file:///tmp/x.png");
        Assert.Null(ImageNode(ImportImage("file:///tmp/x.png")).Shapes);
    }

    [Fact]
    public void Image_referenced_by_an_earlier_use_is_resolved()
    {
        // The <use> comes before the image it names, so the reference can't be resolved when it is
        // first read. The image also uses plain href here instead of xlink:href.
        string href = "data:image/png;base64," + Convert.ToBase64String(Png(2, 2));
        var info = ImportBody($"<use id='u' xlink:href='#i'/><image id='i' href='{href}' width='2' height='2'/>");
        Assert.IsType<TextureFill>(Node(info, "u").Shapes![0].Fill);
    }

    [Fact]
    public void Http_images_are_downloaded_within_limits()
    {
        var png = Png(3, 3);
        using var server = new LocalServer(context =>
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/ok.png":
                    context.Response.ContentType = "image/png";
                    context.Response.OutputStream.Write(png);
                    context.Response.Close();
                    break;
                case "/big.png":
                    // A chunked response carries no Content-Length, so the excess shows only while
                    // the body is read: 10 × 1000 bytes pass the 5000-byte limit halfway.
                    context.Response.SendChunked = true;
                    for (int i = 0; i < 10; i++) context.Response.OutputStream.Write(new byte[1000]);
                    context.Response.Close();
                    break;
                case "/slow.png":
                    // Sleeps well past the 300 ms time-out set below, so the client gives up
                    // before the connection is dropped.
                    Thread.Sleep(2000);
                    context.Response.Abort();
                    break;
                default:
                    context.Response.StatusCode = 404;
                    context.Response.Close();
                    break;
            }
        });
        // Set before the first import, since the limits have to be in place when a download
        // starts. The small PNG must still fit within both.
        SvgImages.DownloadTimeout = TimeSpan.FromMilliseconds(300);
        SvgImages.DownloadSizeLimit = 5000;

        var ok = ImportImage(server.Url + "ok.png");
        Assert.Equal(3, Assert.IsType<TextureFill>(OnlyShape(ok, "i").Fill).Texture!.height);

        foreach (var (path, reason) in new[] { ("missing.png", "404"), ("big.png", "larger than"), ("slow.png", "") })
        {
            // A new watcher for each path, created before the import and disposed at the end of
            // the turn, keeps the messages of one failure from satisfying the check for the next.
            using var log = new LogWatcher().Expect(LogType.Warning, "Could not download <image> " + server.Url + path);
            var info = ImportImage(server.Url + path);
            Assert.Null(ImageNode(info).Shapes);
            Assert.Contains(log.messages, m => m.text.Contains(reason, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Many_silent_images_share_one_budget_for_the_whole_document()
    {
        using var server = new LocalServer(context =>
        {
            Thread.Sleep(3000);
            context.Response.Abort();
        });
        // With downloads running one after another, two time-outs of 300 ms already exceed the 500
        // ms budget. About two images are tried and six skipped, so the check for at least five
        // skips leaves room for slow timing.
        SvgImages.DownloadTimeout = TimeSpan.FromMilliseconds(300);
        SvgImages.DocumentDownloadBudget = TimeSpan.FromMilliseconds(500);
        // The eight images have different URLs, 0.png to 7.png, so none can reuse the result of
        // another.
        string images = string.Concat(Enumerable.Range(0, 8).Select(i => $"<image xlink:href='{server.Url}{i}.png'/>"));

        // How many downloads time out before the budget is spent depends on the machine's timing; only warnings come.
        var warnings = new List<string>();
        var previous = Debug.logHandler;
        Debug.logHandler = new Collecting(warnings);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        SceneInfo info;
        // The handler is static, so it is restored even when the import throws; otherwise later
        // tests would log into this list.
        try
        {
            info = ImportBody(images);
        }
        finally
        {
            Debug.logHandler = previous;
        }

        // Eight images at their own time-out alone would wait 2.4 s; the document stops after its budget.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
        Assert.All(info.Scene.Root!.Children!, node => Assert.Null(node.Shapes));
        Assert.True(warnings.Count(m => m.StartsWith("Skipping <image>", StringComparison.Ordinal)) >= 5, string.Join("\n", warnings));
        Assert.All(warnings, m => Assert.Matches("^(Skipping|Could not download) <image>", m));
    }

    /// <summary>
    /// Collects log messages as text. Warnings are stored bare and other types get their name in
    /// front, so an unexpected error can't match the pattern that the test requires at the start of
    /// a message.
    /// </summary>
    private sealed class Collecting(List<string> messages) : ILogHandler
    {
        public void LogFormat(LogType logType, object? context, string format, params object?[] args)
        {
            // Without arguments the format is taken literally, because string.Format would throw
            // on a message that contains stray braces.
            string text = args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args) : format;
            lock (messages) messages.Add(logType == LogType.Warning ? text : logType + ": " + text);
        }

        public void LogException(Exception exception, object? context)
        {
            lock (messages) messages.Add(exception.ToString());
        }
    }

    /// <summary>An HTTP server on the loopback address that answers with the given handler.</summary>
    private sealed class LocalServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Thread _thread;

        public LocalServer(Action<HttpListenerContext> handler)
        {
            // Binding to port 0 lets the system choose a free port. The probe is stopped before
            // the HttpListener takes that port over, since its prefix needs a concrete number.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // The closing slash is required by HttpListener prefixes, and callers rely on it when
            // they append a bare file name.
            Url = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Url);
            // Must come before the thread starts: the loop runs while IsListening is true and
            // would otherwise end at once.
            _listener.Start();
            _thread = new Thread(() =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext context;
                    try
                    {
                        // Blocks until a request arrives. Stopping the listener in Dispose makes
                        // it throw, and that is how the thread ends.
                        context = _listener.GetContext();
                    }
                    catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                    {
                        return;
                    }
                    // Handlers run on the thread pool, so one that sleeps doesn't keep the loop
                    // from accepting the next request.
                    ThreadPool.QueueUserWorkItem(_ =>
                    {
                        try
                        {
                            handler(context);
                        }
                        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
                        {
                            // the client gave up first
                        }
                    });
                }
            })
            { IsBackground = true };
            _thread.Start();
        }

        public string Url { get; }

        /// <summary>
        /// Ends the accept loop but doesn't wait for running handlers. One that is still asleep
        /// wakes later, and the exceptions its closed context may raise are caught where the
        /// handler is called.
        /// </summary>
        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
        }
    }
}
