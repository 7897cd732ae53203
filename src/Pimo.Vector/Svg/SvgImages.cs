using System.Net.Http;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>Turns the link of an SVG image into a texture: embedded data or a bounded download.</summary>
internal static class SvgImages
{
    /// <summary>How long a download may take before it is given up.</summary>
    internal static TimeSpan DownloadTimeout { get; set; }

    /// <summary>
    /// How long all the downloads of one document may take together; once it is spent the document's remaining
    /// images are left out, so that one art file with many silent links cannot stall a build for minutes.
    /// </summary>
    internal static TimeSpan DocumentDownloadBudget { get; set; }

    /// <summary>The largest download accepted, in bytes.</summary>
    internal static long DownloadSizeLimit { get; set; }

    static SvgImages()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world downloads within the default limits.</summary>
    private static void Forget()
    {
        DownloadTimeout = TimeSpan.FromSeconds(10);
        DocumentDownloadBudget = TimeSpan.FromSeconds(30);
        DownloadSizeLimit = 16L * 1024 * 1024;
    }

    /// <summary>The texture of a "data:" link; null when the type is not an image we read or the data is bad.</summary>
    public static Texture2D? DecodeTextureData(string href)
    {
        int end = href.IndexOfAny(new[] { ';', ',' }, 5);
        if (end < 0) return null;
        string mediaType = href.Substring(5, end - 5).Trim().ToLowerInvariant();
        if (mediaType != "image/png" && mediaType != "image/jpeg") return null;
        int comma = href.IndexOf(',');
        if (comma < 0) return null;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(href.Substring(comma + 1).Trim());
        }
        catch (FormatException)
        {
            Debug.LogWarning("Ignoring <image> whose embedded data is not valid Base64");
            return null;
        }
        return LoadTexture(bytes);
    }

    /// <summary>
    /// Downloads an http or https image; null (with a warning) when it fails, is too large or too slow. The wait is
    /// the shorter of the per-image time-out and what is left of the document's <paramref name="budget"/>.
    /// </summary>
    public static Texture2D? Download(string url, DownloadBudget budget)
    {
        var allowed = budget.Remaining < DownloadTimeout ? budget.Remaining : DownloadTimeout;
        if (allowed <= TimeSpan.Zero)
        {
            Debug.LogWarning("Skipping <image> " + url + ": the document's downloads already took " +
                             DocumentDownloadBudget.TotalSeconds + " s");
            return null;
        }
        byte[]? bytes;
        var started = System.Diagnostics.Stopwatch.StartNew();
        var spent = TimeSpan.Zero;
        try
        {
            bytes = Fetch(url, allowed);
        }
        catch (Exception e) when (e is TaskCanceledException or OperationCanceledException)
        {
            // Cut at its deadline, the download used all it was allowed, even when the timer fired a little early:
            // counting the stopwatch alone could leave a sliver of budget that the next images each try and lose.
            spent = allowed;
            Debug.LogWarning("Could not download <image> " + url + ": " + e.Message);
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or InvalidDataException or UriFormatException or IOException
                                      or InvalidOperationException)
        {
            Debug.LogWarning("Could not download <image> " + url + ": " + e.Message);
            return null;
        }
        finally
        {
            budget.Spend(started.Elapsed > spent ? started.Elapsed : spent);
        }
        return bytes == null ? null : LoadTexture(bytes);
    }

    private static byte[]? Fetch(string url, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        using var client = new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        // The import runs on the caller's thread and waits here; the time-out bounds the wait.
        using var response = client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token)
            .GetAwaiter().GetResult();
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException("the server answered " + (int)response.StatusCode);
        if (response.Content.Headers.ContentLength > DownloadSizeLimit)
            throw new InvalidDataException("the image is larger than " + DownloadSizeLimit + " bytes");

        using var stream = response.Content.ReadAsStreamAsync(cancel.Token).GetAwaiter().GetResult();
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int read = stream.ReadAsync(buffer, cancel.Token).AsTask().GetAwaiter().GetResult();
            if (read == 0) break;
            if (memory.Length + read > DownloadSizeLimit)
                throw new InvalidDataException("the image is larger than " + DownloadSizeLimit + " bytes");
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    // PNG or JPEG, whatever the link's media type says.
    private static Texture2D? LoadTexture(byte[] bytes)
    {
        var texture = new Texture2D(1, 1);
        if (texture.LoadImage(bytes)) return texture;
        EngineObject.DestroyImmediate(texture);
        return null;
    }

    /// <summary>The download time one document has left.</summary>
    internal sealed class DownloadBudget
    {
        private TimeSpan _spent;

        public TimeSpan Remaining => DocumentDownloadBudget - _spent;

        public void Spend(TimeSpan time) => _spent += time;
    }
}
