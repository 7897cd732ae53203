/*
 * Measures loading and downloading one generated bundle. Run writes the archive from MakeBundle to
 * a temporary folder, takes the CRC of its bytes, and passes it to Load and then to Download. Both
 * reset the engine first and drive their request by stepping a headless host until it is done.
 * Download serves the same bytes from a local socket on a background task and takes the content
 * hash from the manifest inside the archive. Caching.cacheRoot is shared static state: Download
 * sets it, and Run clears it at the end.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Networking;
using static Pimo.Bench.BenchStats;

namespace Pimo.Bench;

/// <summary>
/// Asset bundles at the size of a title's: a 20 MB bundle of 500 assets (half text, half binary, about 40 KB each),
/// loaded from its file with its CRC checked (time until the bundle is loaded, until the first asset is out, until
/// every asset is out, and the managed bytes allocated), then downloaded from a loopback HTTP server into a fresh
/// download cache (time and throughput). Each case runs three times; the figures are medians.
/// </summary>
public sealed class BundleBench : IBenchmark
{
    public string Name => "bundles";

    public string Description => "load a 20 MB bundle of 500 assets (first asset, all assets, allocation) and download it into the cache";

    private const int Assets = 500;
    /// <summary>
    /// Integer division: 20,971,520 / 500 gives 41,943 bytes, so the whole content is 20 bytes
    /// short of 20 MB.
    /// </summary>
    private const int AssetBytes = 20 * 1024 * 1024 / Assets;
    private const int Rounds = 3;

    public void Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pimo-bundle-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "title");
            File.WriteAllBytes(path, MakeBundle());
            byte[] file = File.ReadAllBytes(path);
            uint crc = Crc32.Compute(file);
            Console.WriteLine($"bundle: {Assets} assets of {AssetBytes / 1024} KB ({Assets * (long)AssetBytes / 1048576.0:0.0} MB of content, text deflated), file {file.Length / 1048576.0:0.0} MB");

            var load = new List<(double Loaded, double First, double All, long Allocated)>();
            // The bound is inclusive: four rounds run and three are kept.
            for (int round = 0; round <= Rounds; round++)
            {
                var result = Load(path, crc);
                if (round > 0) load.Add(result); // the first round warms the JIT
            }
            Console.WriteLine($"load from file (CRC checked): bundle loaded {Median(load.Select(l => l.Loaded)):0.0} ms, "
                + $"first asset {Median(load.Select(l => l.First)):0.0} ms, all assets {Median(load.Select(l => l.All)):0.0} ms, "
                + $"allocated {Median(load.Select(l => (double)l.Allocated)) / 1048576.0:0.0} MB");

            var downloads = new List<double>();
            for (int round = 0; round <= Rounds; round++)
            {
                // A new cache folder each round keeps an earlier round's copy from being found; it
                // lies inside the temporary folder, so the cleanup removes it too.
                double ms = Download(file, crc, Path.Combine(folder, "cache-" + round));
                if (round > 0) downloads.Add(ms);
            }
            double median = Median(downloads);
            // Megabytes over seconds: 10 MB in 50 ms would print 10 / 0.05 = 200 MB/s.
            Console.WriteLine($"download over loopback into the cache (CRC, name and content hash checked): {median:0.0} ms ({file.Length / 1048576.0 / (median / 1000):0} MB/s)");
        }
        finally
        {
            // Cleared before the folder is deleted, so the static root does not go on naming a
            // directory that is gone.
            Caching.cacheRoot = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The three times are readings of one running clock, so each includes the one before it: All
    /// contains First, and First contains Loaded.
    /// </summary>
    private static (double Loaded, double First, double All, long Allocated) Load(string path, uint crc)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        GC.Collect();
        // This counter covers every thread of the process, so allocations made off the calling
        // thread count as well, and a collection during the load does not lower it.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        AssetBundleCreateRequest request = AssetBundle.LoadFromFileAsync(path, crc);
        while (!request.isDone)
        {
            host.RunFrame();
        }
        AssetBundle bundle = request.assetBundle ?? throw new InvalidOperationException("the bundle did not load");
        double loaded = clock.Elapsed.TotalMilliseconds;
        string[] names = bundle.GetAllAssetNames();
        if (bundle.LoadAsset<TextAsset>(names[0]) == null) throw new InvalidOperationException("no first asset");
        double first = clock.Elapsed.TotalMilliseconds;
        int count = bundle.LoadAllAssets<TextAsset>().Length;
        double all = clock.Elapsed.TotalMilliseconds;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Text and binary entries are both requested as TextAsset, so a complete load returns all
        // 500.
        if (count != Assets) throw new InvalidOperationException($"{count} assets loaded, not {Assets}");
        bundle.Unload(true);
        EngineRuntime.Reset();
        return (loaded, first, all, allocated);
    }

    private static double Download(byte[] file, uint crc, string cacheRoot)
    {
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        Caching.cacheRoot = cacheRoot;
        // Port 0 lets the system choose a free port, which can be read back only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Answers a single connection: it reads byte by byte up to the blank line that ends the
        // request head, or until the client closes, and sends the file whatever was asked for.
        // Content-Length has to match the bytes written.
        Task serving = Task.Run(async () =>
        {
            using TcpClient client = await listener.AcceptTcpClientAsync();
            NetworkStream stream = client.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) > 0)
            {
                head.Append((char)one[0]);
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {file.Length}\r\nConnection: close\r\n\r\n"));
            await stream.WriteAsync(file);
        });
        // Started before the manifest is read, so opening the archive and parsing its manifest
        // count in the result.
        var clock = Stopwatch.StartNew();
        Hash128 hash = AssetBundleManifest.Parse(ReadManifest(file)).hash;
        using var request = HttpRequest.GetAssetBundle($"http://127.0.0.1:{port}/title", new CachedAssetBundle("title", hash), crc);
        request.SendWebRequest();
        while (!request.isDone)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        listener.Stop();
        // Rethrows a failure of the server task, so such an error surfaces before the request's
        // own result is examined.
        serving.Wait();
        // A successful transfer is not enough: the bundle must also be in the cache under its
        // hash.
        if (request.result != HttpRequestResult.Success || !Caching.IsVersionCached("title", hash))
        {
            throw new InvalidOperationException($"the download failed: {request.error}");
        }
        EngineRuntime.Reset();
        return ms;
    }

    private static string ReadManifest(byte[] file)
    {
        using var archive = new ZipArchive(new MemoryStream(file), ZipArchiveMode.Read);
        using var reader = new StreamReader(archive.GetEntry(AssetBundleManifest.EntryName)!.Open());
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The fixed seed gives the same asset contents on each run, which keeps runs comparable. Even
    /// indexes become text and odd ones binary, 250 of each.
    /// </summary>
    private static byte[] MakeBundle()
    {
        var random = new System.Random(7);
        var items = new List<AssetBundleManifest.Item>();
        var files = new List<(string Entry, byte[] Bytes)>();
        for (int i = 0; i < Assets; i++)
        {
            bool text = i % 2 == 0;
            string entry = text ? $"Resources/Title/_Resources_/Texts/Line{i:000}.txt" : $"Resources/Title/_Resources_/Data/Blob{i:000}.bytes";
            byte[] bytes = new byte[AssetBytes];
            if (text)
            {
                // The string has 18 characters, matching the bound of Next. So small an alphabet
                // deflates well, unlike the random bytes of the other half.
                for (int b = 0; b < bytes.Length; b++) bytes[b] = (byte)"abcdefghij klmnop\n"[random.Next(18)];
            }
            else
            {
                random.NextBytes(bytes);
            }
            files.Add((entry, bytes));
            // Only the leading folder changes: Resources/Title/_Resources_/Texts/Line000.txt is
            // listed as Assets/Title/_Resources_/Texts/Line000.txt.
            items.Add(new AssetBundleManifest.Item("Assets/" + entry["Resources/".Length..], entry));
        }
        // The hash is computed from the same names and bytes that are written below; Download
        // later looks the bundle up in the cache by it.
        var manifest = new AssetBundleManifest("title", AssetBundleContentHash.Compute("title", files.Select(f => KeyValuePair.Create(f.Entry, f.Bytes))), items, []);
        using var memory = new MemoryStream();
        // The archive must be disposed before ToArray, because the zip directory is written on
        // disposal; leaveOpen keeps the memory stream usable afterwards.
        using (var archive = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using (Stream s = archive.CreateEntry(AssetBundleManifest.EntryName).Open()) s.Write(Encoding.UTF8.GetBytes(manifest.ToJson()));
            // Binary entries are stored without compression, since random bytes would not shrink;
            // text entries are deflated at the fastest level.
            foreach ((string entry, byte[] bytes) in files)
            {
                using Stream s = archive.CreateEntry(entry, entry.EndsWith(".bytes") ? CompressionLevel.NoCompression : CompressionLevel.Fastest).Open();
                s.Write(bytes);
            }
        }
        return memory.ToArray();
    }
}
