using Engine.Testing;
using PimoMoments;

namespace Pimo.Tests.Moments;

[Collection(EngineCollection.Name)]
public sealed class CacheCleanUpTests : IDisposable
{
    private readonly MomentsWorld _world = new();
    private readonly DateTime _epoch = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public void Dispose() => _world.Dispose();

    /// <summary>A moment folder of the given size whose newest file was written that many minutes after the epoch.</summary>
    private string Folder(string name, int bytes, int minute, bool withRecord = true)
    {
        string folder = Path.Combine(_world.AccountFolder, name);
        Directory.CreateDirectory(folder);
        string media = Path.Combine(folder, "image-x.png");
        string record = Path.Combine(folder, "moment.json");
        if (withRecord)
        {
            File.WriteAllBytes(record, new byte[2]);
            File.SetLastWriteTimeUtc(record, _epoch);
            bytes -= 2;
        }
        File.WriteAllBytes(media, new byte[bytes]);
        File.SetLastWriteTimeUtc(media, _epoch.AddMinutes(minute));
        return folder;
    }

    private string[] Left() => Directory.GetDirectories(_world.AccountFolder).Select(Path.GetFileName).Order().ToArray()!;

    [Theory]
    // cap, sizes (in the order made; each one minute newer than the one before), forced, what is left
    [InlineData(100, new[] { 40, 40, 40 }, false, "b,c")]
    [InlineData(100, new[] { 40, 40, 20 }, false, "a,b,c")] // exactly at the cap
    [InlineData(100, new[] { 60, 30, 30 }, false, "b,c")]
    [InlineData(100, new[] { 10, 95 }, false, "b")] // one deletion is enough once the total is below the cap
    [InlineData(100, new[] { 50, 60 }, false, "b")]
    [InlineData(100, new[] { 20, 100 }, false, "")] // exactly at the cap after a deletion is not yet below it
    [InlineData(0, new[] { 40, 40, 40 }, false, "a,b,c")] // no cap set: 100 MiB
    [InlineData(-5, new[] { 40, 40, 40 }, false, "a,b,c")]
    [InlineData(100, new[] { 10, 10 }, true, "")]
    public void The_oldest_moments_go_first_until_the_account_is_below_the_cap(long cap, int[] sizes, bool forced, string left)
    {
        MomentsCache.Configuration.DefaultCacheSize = cap;
        // Made newest first, so that the listing order is not the age order.
        for (int i = sizes.Length - 1; i >= 0; i--) Folder(((char)('a' + i)).ToString(), sizes[i], minute: i);
        MomentsCache.CleanUp(_world.AccountFolder, forced);
        Assert.Equal(left, string.Join(",", Left()));
    }

    [Fact]
    public void Unfinished_folders_are_removed_and_not_counted()
    {
        MomentsCache.Configuration.DefaultCacheSize = 100;
        Folder("broken", 500, minute: 0, withRecord: false);
        Folder("old", 60, minute: 1);
        Folder("new", 30, minute: 2);
        // Files in deeper folders count for neither time nor size.
        string deep = Path.Combine(Folder("newest", 5, minute: 3), "deeper");
        Directory.CreateDirectory(deep);
        File.WriteAllBytes(Path.Combine(deep, "big"), new byte[1000]);
        MomentsCache.CleanUp(_world.AccountFolder, forced: false);
        Assert.Equal(["new", "newest", "old"], Left());
    }

    [Fact]
    public void A_missing_account_folder_is_no_error()
    {
        MomentsCache.CleanUp(Path.Combine(_world.data, "nobody"), forced: true);
        Assert.False(Directory.Exists(Path.Combine(_world.data, "nobody")));
    }

    [Fact]
    public void Saving_makes_room_before_the_new_record_is_written()
    {
        MomentsCache.Configuration.DefaultCacheSize = 100;
        Folder("old", 60, minute: 0);
        Folder("newer", 50, minute: 1);
        var moment = Moment.Create();
        moment.Save();
        Assert.Equal(new[] { "newer", moment.CacheId }.Order(), Left());
    }
}
