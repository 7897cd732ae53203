/*
 * Pairs readers of JSON replies and records with seed inputs, so that a fuzzer can feed them
 * damaged bytes. All builds the target list; a target's Run decodes the bytes with Text, hands the
 * string to its reader and drops the result, so only an exception tells a bad run from a good one.
 * The seed methods supply well-formed and deliberately odd starting texts, and one token list is
 * shared by the targets. Nothing is kept between runs.
 */
using System.Text;
using Engine.Scenes;
using PimoCore.AssetBundles;
using PimoCore.DownloadRegion;
using PimoMoments;
using PimoWebService;

namespace Pimo.Fuzz;

/// <summary>
/// The readers of what servers answer (the bundle host's configuration, the region service, the account service's
/// token reply, the moments service's upload reply) and of the moment records the app keeps on disk.
/// </summary>
internal static class ReplyTargets
{
    private static readonly string[] ReplyTokens =
    [
        "\"status\"", "\"hab\"", "\"host\"", "\"countryCode\"", "\"success\"", "\"fail\"", "\"access_token\"",
        "\"refresh_token\"", "\"expires_in\"", "\"moment_id\"", "\"asset_upload_urls\"", "\"filename\"", "\"url\"",
        "\"https://h.test/a?sig=1\"", "\"http:\\/\\/h.test\\/\"", "\"javascript:x\"", "\"../x.png\"", "'token'", "\"Access-Token\"",
        "\"dateTime\"", "\"2026-05-01T12:00:00.000Z\"", "\"2026-13-45T99:00:00.000Z\"", "\"assets\"", "\"custom\"", "\"name\"",
        "\"value\"", "\"fileSize\"", "\"userIds\"", "null", "[null]", "{", "}", "[", "]", ",", ":", "\"\\ud800\"", "true",
        "1e400", "-1", "2147483648", "\"tokentokentokentoken\"",
    ];

    /// <summary>
    /// Building the list runs no reader and makes no seed: SeedSource and Run are delegates that
    /// work only when called.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All(string repo)
    {
        // The upload reply's parser reports bad data with this type, where the host, region and
        // record targets list InvalidDataException.
        Type[] json = [typeof(SceneDataException)];
        return
        [
            new()
            {
                Name = "host-config", Description = "the bundle host configuration reply", SeedSource = HostConfigSeeds, Tokens = ReplyTokens,
                Documented = [typeof(InvalidDataException)], BatchSize = 100_000,
                Run = b => HostedAssetBundleHostProvider.ReadReply(Text(b)),
            },
            new()
            {
                Name = "region", Description = "the region service's reply", SeedSource = RegionSeeds, Tokens = ReplyTokens,
                Documented = [typeof(InvalidDataException)], BatchSize = 100_000,
                Run = b => DownloadRegionOperation.ReadReply(Text(b)),
            },
            new()
            {
                Name = "account", Description = "account service replies: the token reply, and the redaction every reply is logged through",
                SeedSource = AccountSeeds, Tokens = ReplyTokens, Documented = [], BatchSize = 50_000,
                Run = b =>
                {
                    // Both calls take the same string, and Redact runs only once ReadTokenReply
                    // has returned. Documented is empty here, so neither call has an exception it
                    // may end with.
                    string text = Text(b);
                    AccountWebServerConfig.ReadTokenReply(text);
                    PimoCore.Networking.LogRedaction.Redact(text);
                },
            },
            new()
            {
                Name = "moment-reply", Description = "the moments service's upload reply", SeedSource = MomentReplySeeds, Tokens = ReplyTokens,
                Documented = json, BatchSize = 50_000,
                Run = b =>
                {
                    // A reply that ParseReply throws on ends the run here, so Redact sees just the
                    // texts the parser took.
                    string text = Text(b);
                    MomentUploadOperation.ParseReply(text);
                    PimoCore.Networking.LogRedaction.Redact(text);
                },
            },
            new()
            {
                Name = "moment-record", Description = "moment records (moment.json), read and written back", SeedSource = MomentRecordSeeds,
                Tokens = ReplyTokens, Documented = [typeof(InvalidDataException)], BatchSize = 50_000,
                Run = b =>
                {
                    Moment moment = Moment.FromJson(Text(b));
                    // What reads must write back and read again.
                    Moment.FromJson(moment.ToJson(false));
                },
            },
        ];
    }

    /// <summary>
    /// Decoding does not throw on malformed bytes: UTF8.GetString puts U+FFFD in their place, so a
    /// lone 0xFF reaches the reader as one replacement character, and an empty array as an empty
    /// string.
    /// </summary>
    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    private static byte[][] Utf8(params string[] texts) => texts.Select(Encoding.UTF8.GetBytes).ToArray();

    /// <summary>
    /// Beside the full reply, the seeds lack the host, lack the whole hab object, or name a host
    /// with a file scheme.
    /// </summary>
    private static byte[][] HostConfigSeeds() => Utf8(
        "{\"status\":200,\"hab\":{\"host\":\"https://bundles.example.test/pimo\"}}",
        "{\"status\":200,\"hab\":{}}", "{\"status\":503}", "{\"hab\":{\"host\":\"file:///etc\"}}");

    /// <summary>
    /// The last seed reports success without a country code, a state a reader that checks only the
    /// status would miss.
    /// </summary>
    private static byte[][] RegionSeeds() => Utf8(
        "{\"status\":\"success\",\"countryCode\":\"DK\"}", "{\"status\":\"success\",\"countryCode\":\"CN\"}",
        "{\"status\":\"fail\",\"message\":\"invalid key\"}", "{\"status\":\"success\"}");

    /// <summary>
    /// The later seeds are aimed at redaction: single quotes mixed with double, an array under a
    /// token name, an HTML page that is not JSON, and a nested object with a token in a list and a
    /// signed address whose slashes are escaped.
    /// </summary>
    private static byte[][] AccountSeeds() => Utf8(
        "{\"access_token\":\"acc-tok-1\",\"refresh_token\":\"ref-tok-1\",\"expires_in\":3600}",
        "{\"error\":\"invalid_grant\",'error_description':'The refresh token expired',\"Access-Token\":[\"a\",\"b\"]}",
        "<html><body>token: abc https://h.test/x?sig=1</body></html>",
        "{\"user\":{\"name\":\"Sam\",\"tokens\":[{\"value\":\"t\"},1,null],\"avatar\":\"https:\\/\\/cdn.test\\/a.png?X-Signature=z\"}}");

    /// <summary>
    /// Covers a reply with one upload, one with none, and a list that holds a null and an entry
    /// without a url whose filename climbs out of its folder.
    /// </summary>
    private static byte[][] MomentReplySeeds() => Utf8(
        "{\"moment_id\":\"m-1\",\"asset_upload_urls\":[{\"filename\":\"image-1.png\",\"url\":\"https://uploads.test/m-1/image-1.png?X-Signature=abc\"}]}",
        "{\"moment_id\":\"m-2\",\"asset_upload_urls\":[]}", "{\"asset_upload_urls\":[null,{\"filename\":\"../escape.png\"}]}");

    /// <summary>Records as the app writes them, with images, a video and custom pairs, and the forms the reader must refuse.</summary>
    private static byte[][] MomentRecordSeeds()
    {
        var full = new Moment
        {
            CacheId = "0f8fad5b-d9cb-469f-a165-70867728950e",
            AccountId = "account-1",
            UserIds = ["user-1"],
            DateTime = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc),
            ProductLine = "pimo",
            TopicId = "topic",
            ActivityType = "photo",
            ActivityId = "stage-1",
            Message = "A house with a red roof",
        };
        full.Assets.Add(new Moment.JsonAsset
        {
            filename = "image-1.png",
            contentType = "image/png",
            fileSize = 1234,
            custom = [new() { name = "width", value = "1024" }, new() { name = "height", value = "768" }],
        });
        full.Assets.Add(Moment.CreateVideoAsset("video-1.mov", "image-2.png", 12.5f, 1280, 720));
        full.AddCustom("stickers", "3");
        // Leaves most fields unset, so the seeds also show how the writer renders a record with
        // little in it.
        var bare = new Moment { CacheId = "c", AccountId = "a", DateTime = DateTime.UnixEpoch };
        // The first three texts come from the writer itself, so they follow the record format when
        // it changes. The last two are written by hand, with an empty date and with a null in the
        // asset list.
        return
        [
            .. Utf8(full.ToJson(false), full.ToJson(true), bare.ToJson(false)),
            .. Utf8("{\"cacheId\":\"c\",\"dateTime\":\"\"}", "{\"cacheId\":\"c\",\"dateTime\":\"2026-05-01T12:00:00.000Z\",\"assets\":[null]}"),
        ];
    }
}
