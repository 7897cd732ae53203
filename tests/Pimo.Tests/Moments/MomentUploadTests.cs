/*
 * Checks the upload of stored moments from end to end. The constructor starts a local server,
 * points the test adaptor's addresses at it, and switches on the conditions for processing. A test
 * then prepares moment folders, sets the server's answers in _postReply, _putStatus and
 * _confirmStatus, and pumps frames until the run is over. Afterwards it compares the requests the
 * server recorded with what is left on disk. The answers have to be set before frames are pumped,
 * because the server reads them while it handles a request.
 */
using System.Collections.Concurrent;
using System.Text;
using Engine;
using Engine.Testing;
using PimoMoments;
using PimoWebService;

namespace Pimo.Tests.Moments;

/// <summary>
/// Processing runs against an HTTP server on 127.0.0.1 playing the moments service: the record POST, a PUT per
/// file to the address it handed out, and the confirmation PUT.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class MomentUploadTests : IDisposable
{
    /// <summary>
    /// These texts are distinctive so that a search of the log can tell whether a token or a signed
    /// address was written to it.
    /// </summary>
    private const string Access = "acc-tok-9", Refresh = "ref-tok-9", Signature = "sig=S3CRET";
    private const string MomentsType = "application/vnd.pimopimo.pimo-moments-api+json; version=1.0.0";

    private readonly MomentsWorld _world = new();
    private readonly LoopbackServer _server;
    /// <summary>
    /// The key is the whole request target, query included, and a target without an entry is
    /// answered with 200.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _putStatus = new();
    private string _postReply = "";
    private int _confirmStatus = 200;

    public MomentUploadTests()
    {
        _server = new LoopbackServer(Serve);
        var config = new AccountWebServerConfig(_server.Url("/v1")) { AccessToken = Access, RefreshToken = Refresh };
        var a = _world.adaptor;
        // Processing depends on these conditions, so all are on by default and a test turns off
        // the one it is about.
        a.CanUseMomentsCache = a.ReadyToProcessMomentsCache = a.IsConnectionOkForUpload = a.IsUserSignedIn = true;
        a.UploadUrl = _server.Url("/moments");
        a.ConfirmUrl = id => _server.Url($"/moments/{id}/complete");
        a.WebServerConfig = config;
    }

    public void Dispose()
    {
        _server.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// Any other target gets 404, which the refused-post test uses by changing the upload address.
    /// </summary>
    private async Task Serve(ServerRequest request, ServerReply reply)
    {
        if (request.Method == "POST" && request.Target == "/moments")
            await reply.Send(200, _postReply, ("Content-Type", "application/json"));
        else if (request.Target.StartsWith("/files/", StringComparison.Ordinal))
            await reply.Send(_putStatus.GetValueOrDefault(request.Target, 200), "");
        else if (request.Target == "/moments/m-1/complete")
            await reply.Send(_confirmStatus, "");
        else
            await reply.Send(404, "");
    }

    /// <summary>
    /// The name stands unchanged in the filename member but is escaped in the address. So
    /// ../outside.png becomes ..%2Foutside.png there and stays one segment under /files/, while the
    /// client still sees the raw name.
    /// </summary>
    private string Listing(params string[] names) =>
        "{\"moment_id\":\"m-1\",\"asset_upload_urls\":["
        + string.Join(",", names.Select(n => $"{{\"filename\":\"{n}\",\"url\":\"{_server.Url("/files/" + Uri.EscapeDataString(n) + "?" + Signature)}\"}}"))
        + "]}";

    /// <summary>A moment folder with its record and the named files (each holding its own name).</summary>
    private string Folder(params string[] files)
    {
        // The folder is written by hand and not through Save, because Save also starts processing.
        // A file that holds its own name lets a test tell from a request body which file was sent.
        var moment = Moment.Create("topic", "photo", "stage-1");
        string folder = _world.MomentFolder(moment);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, MomentsCache.MomentFilename), moment.ToJson(false));
        foreach (string file in files) File.WriteAllText(Path.Combine(folder, file), file);
        return folder;
    }

    /// <summary>
    /// Runs one processing pass to its end. The handler is attached before the start so that the
    /// completion cannot be missed, and the run must already count as finished once the event has
    /// been seen.
    /// </summary>
    private MomentsCache Process()
    {
        var cache = MomentsCache.Instance!;
        int completed = 0;
        cache.OnProcessingDidComplete += () => completed++;
        cache.StartProcessingUpdate();
        Assert.True(cache.IsProcessing);
        _world.scope.host.Pump(() => completed == 1);
        Assert.False(cache.IsProcessing);
        return cache;
    }

    private ServerRequest[] Puts => _server.Requests.Where(r => r.Target.StartsWith("/files/", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Null means that no confirmation was sent. SingleOrDefault throws on a second one, so reading
    /// this also checks that a moment is not confirmed twice.
    /// </summary>
    private string? Confirmation => _server.Requests.SingleOrDefault(r => r.Target == "/moments/m-1/complete")?.BodyText;

    private void AssertNothingSecretLogged()
    {
        foreach (var m in _world.scope.log.messages)
        {
            Assert.DoesNotContain(Signature, m.text);
            Assert.DoesNotContain(Access, m.text);
            Assert.DoesNotContain(Refresh, m.text);
        }
    }

    [Fact]
    public void A_saved_moment_is_posted_its_files_put_and_confirmed_then_deleted()
    {
        var moment = Moment.Create("topic", "photo", "stage-1").AddImage(MomentsWorld.Picture(4, 4));
        MomentsCache.Save(moment);
        string folder = _world.MomentFolder(moment);
        // The record and image are read now because the folder is deleted once the upload is
        // confirmed.
        byte[] record = File.ReadAllBytes(Path.Combine(folder, MomentsCache.MomentFilename));
        string image = Path.GetFileName(Directory.GetFiles(folder, "image-*.png").Single());
        byte[] imageBytes = File.ReadAllBytes(Path.Combine(folder, image));
        // The image's name is generated during the save, so the reply can be written only now, and
        // it must be in place before the pump.
        _postReply = Listing(image);
        var cache = MomentsCache.Instance!;
        Assert.True(cache.IsProcessing);
        _world.scope.host.Pump(() => !cache.IsProcessing);

        var post = _server.Requests.Single(r => r.Method == "POST");
        Assert.Equal(record, post.Body);
        Assert.Equal("application/json", post.Headers["Content-Type"]);
        Assert.Equal(MomentsType, post.Headers["Accept"]);
        Assert.Equal("Bearer " + Access, post.Headers["Authorization"]);
        Assert.True(post.Headers.ContainsKey("Accept-Language"));

        var put = Assert.Single(Puts);
        Assert.Equal(("PUT", "image/png"), (put.Method, put.Headers["Content-Type"]));
        // The bearer token goes to the moments service alone. The file address carries its own
        // signature, so the file request has neither this header nor the service's Accept type.
        Assert.False(put.Headers.ContainsKey("Authorization"));
        Assert.False(put.Headers.ContainsKey("Accept"));
        Assert.Equal(imageBytes, put.Body);

        var confirm = _server.Requests.Single(r => r.Target == "/moments/m-1/complete");
        Assert.Equal(("PUT", "{\"result\":\"DONE\"}"), (confirm.Method, confirm.BodyText));
        Assert.Equal(MomentsType, confirm.Headers["Accept"]);
        Assert.Equal("Bearer " + Access, confirm.Headers["Authorization"]);
        Assert.False(Directory.Exists(folder));
        AssertNothingSecretLogged();
    }

    /// <summary>
    /// ExpectedPuts is in sending order. A null ExpectedConfirmation means no confirmation request
    /// at all, which differs from a confirmed FAIL, and a null Error means that no error line is
    /// expected.
    /// </summary>
    public sealed record Case(string Name, string[] Files, string[] Listed, string[] FailingPuts, int ConfirmStatus,
        string[] ExpectedPuts, string? ExpectedConfirmation, bool Kept, string? Error)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// An empty file is logged and passed over, and the moment still ends as DONE. A missing file
    /// or a failed put stops the moment: with gone.png listed first, a.png is not sent, FAIL is
    /// confirmed and the folder stays.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("no files listed", ["a.png"], [], [], 200, [], "DONE", false, null),
        new("unlisted files stay home", ["a.png", "b.png"], ["b.png"], [], 200, ["b.png"], "DONE", false, null),
        new("unknown extension goes as image", ["clip.xyz"], ["clip.xyz"], [], 200, ["clip.xyz"], "DONE", false, null),
        new("empty file is skipped", ["a.png", "empty.png"], ["empty.png", "a.png"], [], 200, ["a.png"], "DONE", false, "Requested file to upload is empty"),
        new("missing file fails the moment", ["a.png"], ["gone.png", "a.png"], [], 200, [], "FAIL", true, "Could not find requested file to upload"),
        new("first put fails, the rest wait", ["a.png", "b.mov"], ["a.png", "b.mov"], ["a.png"], 200, ["a.png"], "FAIL", true, "500"),
        // Every name is checked before any file is put: nothing of a moment whose reply names a file outside it is sent.
        new("traversal name is refused", ["a.png"], ["a.png", "../outside.png"], [], 200, [], null, true, "not a plain file name"),
        new("absolute name is refused", ["a.png"], ["/etc/hostname"], [], 200, [], null, true, "not a plain file name"),
        new("failed confirmation keeps the moment", ["a.png"], ["a.png"], [], 500, ["a.png"], "DONE", true, "Unknown"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_listed_file_is_put_and_the_outcome_confirmed(Case c)
    {
        // Folder writes the name into every file it makes, so empty.png is left out here and
        // created with no bytes below.
        string folder = Folder(c.Files.Where(f => f != "empty.png").ToArray());
        if (c.Files.Contains("empty.png")) File.WriteAllBytes(Path.Combine(folder, "empty.png"), []);
        // This puts a real file where ../outside.png leads, so the refusal cannot come from the
        // file being absent.
        File.WriteAllText(Path.Combine(_world.AccountFolder, "outside.png"), "not the moment's");
        _postReply = Listing(c.Listed);
        foreach (string failing in c.FailingPuts) _putStatus["/files/" + failing + "?" + Signature] = 500;
        _confirmStatus = c.ConfirmStatus;
        if (c.Error is { } error) _world.scope.log.Expect(LogType.Error, error);
        // A failed confirmation logs two entries: this warning from the web service and the error
        // named in the case.
        if (c.ConfirmStatus != 200) _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error");

        Process();

        // The prefix /files/ is 7 characters long, so the range from 7 up to the question mark is
        // the escaped file name.
        Assert.Equal(c.ExpectedPuts, Puts.Select(p => Uri.UnescapeDataString(p.Target[7..p.Target.IndexOf('?')])).ToArray());
        foreach (var put in Puts)
        {
            string name = Uri.UnescapeDataString(put.Target[7..put.Target.IndexOf('?')]);
            Assert.Equal(name, put.BodyText);
            // An extension without a known type, such as .xyz, is sent as plain image.
            Assert.Equal(name.EndsWith(".png") ? "image/png" : name.EndsWith(".mov") ? "video/quicktime" : "image", put.Headers["Content-Type"]);
        }
        Assert.Equal(c.ExpectedConfirmation is null ? null : $"{{\"result\":\"{c.ExpectedConfirmation}\"}}", Confirmation);
        Assert.Equal(c.Kept, Directory.Exists(folder));
        // A kept moment ends the run: it is posted once, not again and again a frame apart.
        Assert.Single(_server.Requests, r => r.Method == "POST");
        AssertNothingSecretLogged();
    }

    [Fact]
    public void A_record_that_does_not_read_is_set_aside_with_a_warning_and_the_other_moments_go_on()
    {
        string damaged = Folder("a.png");
        string record = Path.Combine(damaged, MomentsCache.MomentFilename);
        File.WriteAllText(record, File.ReadAllText(record)[..40]); // cut short, as a kill mid-write left it
        string good = Folder("b.png");
        _postReply = Listing("b.png");
        _world.scope.log.Expect(LogType.Warning, "is damaged");

        Process();

        // One post for two folders: the damaged record was not sent, and it did not stop the good
        // one.
        Assert.Single(_server.Requests, r => r.Method == "POST");
        Assert.Equal(["b.png"], Puts.Select(p => Uri.UnescapeDataString(p.Target[7..p.Target.IndexOf('?')])).ToArray());
        Assert.False(Directory.Exists(good));
        // Kept aside in its folder, no longer a moment; the clean-up before a save keeps it too.
        Assert.False(File.Exists(record));
        Assert.Single(Directory.GetFiles(damaged, MomentsCache.MomentFilename + ".corrupt-*"));
        MomentsCache.CleanUp(_world.AccountFolder, forced: false);
        Assert.True(File.Exists(Path.Combine(damaged, "a.png")));
    }

    [Fact]
    public void A_refused_post_keeps_every_moment_and_ends_the_run()
    {
        string first = Folder("a.png"), second = Folder("b.png");
        // The server answers this address with 404.
        _world.adaptor.UploadUrl = _server.Url("/nowhere");
        _world.scope.log.Expect(LogType.Warning, "[WebService] Request Error");
        _world.scope.log.Expect(LogType.Error, "Error when uploading Moment: Unknown");

        Process();

        // Two moments were waiting but one request was made, so the run ended at the first refusal
        // without trying the second.
        Assert.Single(_server.Requests);
        Assert.True(Directory.Exists(first) && Directory.Exists(second));
    }

    [Fact]
    public void With_deletion_switched_on_moments_go_without_a_request_and_unfinished_folders_stay()
    {
        string recorded = Folder("a.png");
        string unfinished = Path.Combine(_world.AccountFolder, "unfinished");
        Directory.CreateDirectory(unfinished);
        MomentsCache.DeleteMomentsWithoutUploading = true;
        // Process is not used here, because it waits for a completion that the unfinished folder
        // would hold up.
        var cache = MomentsCache.Instance!;
        cache.StartProcessingUpdate();
        // The unfinished folder keeps passes coming a frame apart while processing is allowed.
        _world.scope.host.Pump(() => !Directory.Exists(recorded));
        // Withdrawing the connection is what ends the run, after the recorded moment has gone.
        _world.adaptor.IsConnectionOkForUpload = false;
        _world.scope.host.Pump(() => !cache.IsProcessing);

        Assert.Empty(_server.Requests);
        Assert.True(Directory.Exists(unfinished));
    }

    [Fact]
    public void Without_a_host_that_allows_the_cache_no_cache_object_is_made()
    {
        _world.adaptor.CanUseMomentsCache = false;
        Assert.Null(MomentsCache.Instance);
        // Taking away the factory is not enough, as an adaptor already obtained is kept. Clearing
        // it makes the next request look for a factory and find none.
        MomentsAdaptor.CreateMomentsAdaptorImpl = null;
        MomentsAdaptor.ClearMomentsAdaptorImpl();
        _world.scope.log.Expect(LogType.Log, "Could not create moment util implementation");
        Assert.Null(MomentsCache.Instance);
        Assert.Null(MomentsCache.Instance);
        // Asking for the instance must not leave an unused object in the scene, even after
        // repeated requests.
        Assert.Empty(SceneObject.FindObjectsOfType<MomentsCache>());
    }
}
