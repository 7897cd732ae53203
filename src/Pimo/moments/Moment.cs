/*
 * Holds a moment in memory and converts it to and from its JSON record. Create stamps the ids and
 * the time, the Add and Set methods fill it in, and images and videos wait in two pending lists.
 * MarkImageAsSaved and MarkVideoAsCopied take an entry off its pending list and append a JsonAsset
 * describing the stored file to Assets. ToJson writes Assets but not the pending lists, so media
 * still waiting are absent from the record. FromJson goes the other way and returns a moment with
 * nothing pending.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;

namespace PimoMoments;

/// <summary>
/// The record of something the child made, with its media. Builder calls change the record they are called on
/// and return it, so that they can be chained; <see cref="Save"/> writes it into the moments cache.
/// </summary>
public sealed class Moment
{
    /// <summary>
    /// T and Z are literal characters here, so the text is true UTC only because ToJson converts
    /// first. Digits past the millisecond are cut: .1234567 becomes .123.
    /// </summary>
    public const string DateTimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    public sealed class VideoAsset
    {
        public Texture2D? m_PosterFrame;
        public string m_SourceVideoPath = "";
        public float m_Duration;
        public int m_Width;
        public int m_Height;
    }

    [Serializable]
    public sealed class JsonCustom
    {
        public string name = "";
        public string value = "";
    }

    [Serializable]
    public sealed class JsonAsset
    {
        public string filename = "";
        public string contentType = "";
        public long fileSize;
        public List<JsonCustom> custom = new();
    }

    [Serializable]
    public sealed class Json
    {
        public string cacheId = "";
        public string accountId = "";
        public List<string> userIds = new();
        public string dateTime = "";
        public string productLine = "";
        public string topicId = "";
        public string activityType = "";
        public string activityId = "";
        public string message = "";
        public List<JsonAsset> assets = new();
        public List<JsonCustom> custom = new();
    }

    public string CacheId = "";
    public string AccountId = "";
    public List<string> UserIds = new();
    public DateTime DateTime;
    public string ProductLine = "";
    public string TopicId = "";
    public string ActivityType = "";
    public string ActivityId = "";
    public string Message = "";
    /// <summary>
    /// Null until the first AddCustom, which keeps the names unique and the pairs in the order they
    /// were added.
    /// </summary>
    public List<KeyValuePair<string, string>>? Custom;
    public List<Texture2D>? UnsavedImages;
    public List<VideoAsset>? UncopiedVideoAssets;
    public List<JsonAsset> Assets = new();

    /// <summary>A new GUID as 32 lower-case hexadecimal digits in groups of 8-4-4-4-12.</summary>
    internal static string NewId() => Guid.NewGuid().ToString("D");

    /// <summary>
    /// The ids are read from MomentsAdaptor at this call, so a later change of user or topic does
    /// not reach a moment already made.
    /// </summary>
    public static Moment Create() => new()
    {
        CacheId = NewId(),
        AccountId = MomentsAdaptor.GetCurrentAccountId(),
        UserIds = [MomentsAdaptor.GetCurrentUserId()],
        DateTime = DateTime.UtcNow,
        ProductLine = MomentsAdaptor.GetProductLine(),
        TopicId = MomentsAdaptor.GetCurrentTopicId(),
        ActivityType = MomentsAdaptor.GetCurrentActivityType(),
        ActivityId = MomentsAdaptor.GetCurrentActivityId(),
    };

    /// <summary>
    /// Only the activity is replaced; account, user, product line and topic stay the current ones.
    /// </summary>
    public static Moment Create(string activityType, string activityId)
    {
        var moment = Create();
        moment.ActivityType = activityType ?? "";
        moment.ActivityId = activityId ?? "";
        return moment;
    }

    public static Moment Create(string topicId, string activityType, string activityId)
    {
        var moment = Create(activityType, activityId);
        moment.TopicId = topicId ?? "";
        return moment;
    }

    public Moment AddImage(Texture2D image)
    {
        (UnsavedImages ??= new()).Add(image);
        return this;
    }

    public Moment AddVideo(string videoPath, Texture2D? posterImage, float duration, int width, int height)
    {
        (UncopiedVideoAssets ??= new()).Add(new VideoAsset
        {
            m_SourceVideoPath = videoPath ?? "",
            m_PosterFrame = posterImage,
            m_Duration = duration,
            m_Width = width,
            m_Height = height,
        });
        return this;
    }

    /// <summary>Sets the pair; a name already present keeps its place.</summary>
    public Moment AddCustom(string name, string value)
    {
        Custom ??= new();
        // Names are compared exactly, case included. Adding a=1, b=2, a=3 leaves a=3, b=2.
        int at = Custom.FindIndex(p => string.Equals(p.Key, name, StringComparison.Ordinal));
        if (at >= 0) Custom[at] = new(name, value ?? "");
        else Custom.Add(new(name, value ?? ""));
        return this;
    }

    public Moment SetMessage(string message)
    {
        Message = message ?? "";
        return this;
    }

    /// <summary>
    /// A fresh array on each read, so a caller can walk it while MarkImageAsSaved shortens the list
    /// behind it.
    /// </summary>
    public Texture2D[] Images => UnsavedImages?.ToArray() ?? [];

    public VideoAsset[] VideoAssets => UncopiedVideoAssets?.ToArray() ?? [];

    public void Save() => MomentsCache.Save(this);

    // ------------------------------------------------------------ assets

    public void MarkImageAsSaved(Texture2D image, string assetPath)
    {
        // Removes the first match only, so a texture added twice needs two calls. An image that
        // was not pending still gets its asset.
        UnsavedImages?.Remove(image);
        AddAsset(CreateImageAsset(assetPath, image));
    }

    public void MarkVideoAsCopied(VideoAsset source, string videoPath, string? imagePath)
    {
        // Content type and size are read from the source file, so it must still exist here; only
        // the file name is then taken from the copy.
        var video = CreateVideoAsset(source.m_SourceVideoPath, imagePath, source.m_Duration, source.m_Width, source.m_Height);
        video.filename = Path.GetFileName(videoPath);
        AddAsset(video);
        // The poster becomes an asset of its own, tied to the video by a custom pair. Without a
        // path or a living texture only the video is added.
        if (!string.IsNullOrEmpty(imagePath) && source.m_PosterFrame)
            AddAsset(CreateImageAsset(imagePath, source.m_PosterFrame!, new JsonCustom { name = "video", value = videoPath }));
        // Matched by source path, not by reference, and one entry goes per call; -1 covers both no
        // pending list and no match.
        int at = UncopiedVideoAssets?.FindIndex(v => v.m_SourceVideoPath == source.m_SourceVideoPath) ?? -1;
        if (at >= 0) UncopiedVideoAssets!.RemoveAt(at);
    }

    private void AddAsset(JsonAsset asset) => Assets.Add(asset);

    /// <summary>
    /// The extension is lower-cased before the lookup, so photo.PNG is looked up as .png; an
    /// unlisted one gives the bare fallback, such as "image".
    /// </summary>
    private static string ContentTypeOf(string path, string fallback) =>
        MomentsAdaptor.ContentTypes.TryGetValue(Path.GetExtension(path).ToLowerInvariant(), out var type) ? type : fallback;

    /// <summary>
    /// A missing file counts as 0 bytes instead of failing, so build the asset after the file is
    /// written.
    /// </summary>
    private static long SizeOf(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    internal static JsonAsset CreateImageAsset(string assetPath, Texture2D image, params JsonCustom[] extra)
    {
        var asset = new JsonAsset
        {
            filename = Path.GetFileName(assetPath),
            contentType = ContentTypeOf(assetPath, "image"),
            fileSize = SizeOf(assetPath),
        };
        asset.custom.Add(new JsonCustom { name = "width", value = Int(image.width) });
        asset.custom.Add(new JsonCustom { name = "height", value = Int(image.height) });
        asset.custom.AddRange(extra);
        return asset;
    }

    /// <summary>
    /// Measures of zero or less are left out rather than written as 0, so a reader must expect any
    /// of these pairs to be missing.
    /// </summary>
    internal static JsonAsset CreateVideoAsset(string videoPath, string? imagePath, float duration, int width, int height)
    {
        var asset = new JsonAsset
        {
            filename = Path.GetFileName(videoPath),
            contentType = ContentTypeOf(videoPath, "video"),
            fileSize = SizeOf(videoPath),
        };
        if (!string.IsNullOrEmpty(imagePath)) asset.custom.Add(new JsonCustom { name = "image", value = Path.GetFileName(imagePath) });
        if (width > 0) asset.custom.Add(new JsonCustom { name = "width", value = Int(width) });
        if (height > 0) asset.custom.Add(new JsonCustom { name = "height", value = Int(height) });
        // The record is read by the server, so the duration is written the same way on every device.
        if (duration > 0) asset.custom.Add(new JsonCustom { name = "duration", value = duration.ToString("G7", CultureInfo.InvariantCulture) });
        return asset;
    }

    // ------------------------------------------------------------ JSON

    public string ToJson(bool pretty)
    {
        // The user and asset lists are handed over uncopied, while the custom pairs are converted
        // to new objects. ToUniversalTime takes a DateTime of unspecified kind as local time.
        var json = new Json
        {
            cacheId = CacheId,
            accountId = AccountId,
            userIds = UserIds,
            dateTime = DateTime.ToUniversalTime().ToString(DateTimeFormat, CultureInfo.InvariantCulture),
            productLine = ProductLine,
            topicId = TopicId,
            activityType = ActivityType,
            activityId = ActivityId,
            message = Message,
            assets = Assets,
            custom = Custom?.Select(p => new JsonCustom { name = p.Key, value = p.Value }).ToList() ?? new(),
        };
        return JsonUtility.ToJson(json, pretty);
    }

    /// <summary>Reads a record written by <see cref="ToJson"/>.</summary>
    /// <exception cref="InvalidDataException">
    /// The text is not a moment record: empty, not JSON, without a date in <see cref="DateTimeFormat"/>, or with a
    /// null entry among its assets or custom pairs. The message says which.
    /// </exception>
    public static Moment FromJson(string text)
    {
        Json? json;
        try
        {
            json = string.IsNullOrWhiteSpace(text) ? null : JsonUtility.FromJson<Json>(text);
        }
        catch (Exception e) when (e is Engine.Scenes.SceneDataException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            throw new InvalidDataException($"The moment record is not readable JSON: {e.Message}", e);
        }
        if (json is null) throw new InvalidDataException("The moment record is empty.");
        // Both styles matter: AssumeUniversal keeps the text, whose Z is a mere literal, from
        // being read as local time, and AdjustToUniversal keeps the result in UTC.
        if (!DateTime.TryParseExact(json.dateTime, DateTimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime dateTime))
        {
            throw new InvalidDataException($"The moment record has no valid date (\"{json.dateTime}\", expected {DateTimeFormat}).");
        }
        var assets = json.assets ?? new();
        var custom = json.custom ?? new();
        // Checked before the moment is built, since the loops below dereference each entry. A null
        // list is accepted as empty; a null entry is not.
        if (assets.Any(a => a is null)) throw new InvalidDataException("The moment record lists a null asset.");
        if (custom.Any(c => c is null) || assets.Any(a => a.custom?.Any(c => c is null) == true))
            throw new InvalidDataException("The moment record holds a null custom pair.");
        // Null texts become empty ones; a null user id does too, so it keeps its place in the
        // list.
        var moment = new Moment
        {
            CacheId = json.cacheId ?? "",
            AccountId = json.accountId ?? "",
            UserIds = (json.userIds ?? new()).Select(id => id ?? "").ToList(),
            DateTime = dateTime,
            ProductLine = json.productLine ?? "",
            TopicId = json.topicId ?? "",
            ActivityType = json.activityType ?? "",
            ActivityId = json.activityId ?? "",
            Message = json.message ?? "",
        };
        foreach (var asset in assets)
        {
            asset.filename ??= "";
            asset.contentType ??= "";
            asset.custom ??= new();
            foreach (var pair in asset.custom)
            {
                pair.name ??= "";
                pair.value ??= "";
            }
            moment.AddAsset(asset);
        }
        // AddCustom merges repeated names, the last value winning at the first one's place; pairs
        // inside an asset are not merged. With no pairs, Custom stays null.
        foreach (var pair in custom) moment.AddCustom(pair.name ?? "", pair.value ?? "");
        return moment;
    }
}
