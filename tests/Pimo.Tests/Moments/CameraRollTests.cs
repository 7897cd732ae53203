/*
 * Checks that saving a picture to the camera roll writes it to the data folder and hands it to a
 * gallery, here a plain folder. The constructor puts that folder gallery into the static
 * CameraRoll.Gallery before a test runs, and Dispose tears the world down afterwards. The failure
 * test swaps in a gallery that throws.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPhoto;

namespace Pimo.Tests.Moments;

[Collection(EngineCollection.Name)]
public sealed class CameraRollTests : IDisposable
{
    private readonly MomentsWorld _world = new(installAdaptor: false);
    private readonly string _gallery;

    public CameraRollTests()
    {
        _gallery = Path.Combine(_world.data, "Gallery");
        CameraRoll.Gallery = new DesktopPhotoGallery(_gallery);
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    [Fact]
    public void A_saved_photo_is_kept_in_the_data_folder_and_added_to_the_gallery()
    {
        var picture = MomentsWorld.Picture(8, 4);
        CameraRoll.Save(picture, "photo.png");
        CameraRoll.Save(MomentsWorld.Picture(2, 2), "photo.png"); // the same name replaces the picture
        // Without a name the picture gets a file name made from a date and time, which the pattern
        // below checks.
        CameraRoll.Save(picture);

        var kept = File.ReadAllBytes(Path.Combine(_world.data, "photo.png"));
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(_gallery, "photo.png")));
        var (width, height, _) = PngCodec.Decode(kept);
        Assert.Equal((2, 2), (width, height));
        // Single also proves that the two saves as photo.png left one file, so the gallery holds
        // exactly two.
        var named = Directory.GetFiles(_gallery).Select(Path.GetFileName).Single(n => n != "photo.png")!;
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2}-\d{6}\.\d{3}\.png$"), named);
        Assert.True(File.Exists(Path.Combine(_world.data, named)));
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("sub/photo.png")]
    [InlineData("/tmp/photo.png")]
    [InlineData("..")]
    [InlineData("")]
    public void A_name_that_would_leave_the_data_folder_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => CameraRoll.SaveScreenshot(MomentsWorld.Picture(2, 2), name));
        // The gallery folder is still missing, so the name was refused before the gallery was
        // asked.
        Assert.False(Directory.Exists(_gallery));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_world.data)!, "outside.png")));
    }

    [Fact]
    public void A_gallery_that_fails_reaches_the_caller_and_the_file_stays()
    {
        CameraRoll.Gallery = new FailingGallery();
        Assert.Throws<IOException>(() => CameraRoll.Save(MomentsWorld.Picture(2, 2), "kept.png"));
        // The file exists although the gallery threw, so the copy in the data folder does not
        // depend on the gallery.
        Assert.True(File.Exists(Path.Combine(_world.data, "kept.png")));
    }

    private sealed class FailingGallery : IPhotoGallery
    {
        public void SaveImage(string fileName, string path) => throw new IOException("the gallery is full");
    }
}
