using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace PimoPhoto;

/// <summary>Where a saved photo is shown to the family: the device's photo gallery.</summary>
public interface IPhotoGallery
{
    /// <summary>Adds the picture written at <paramref name="path"/> to the gallery under <paramref name="fileName"/>.</summary>
    void SaveImage(string fileName, string path);
}

/// <summary>
/// The desktop's gallery: the user's pictures folder ("Pictures" in the home folder where the system names none).
/// A copy is put there; a picture of the same name is replaced.
/// </summary>
public sealed class DesktopPhotoGallery : IPhotoGallery
{
    private readonly string? _folder;

    /// <param name="folder">The gallery's folder; null for the user's pictures folder.</param>
    public DesktopPhotoGallery(string? folder = null) => _folder = folder;

    public string Folder => _folder ?? DefaultFolder();

    public void SaveImage(string fileName, string path)
    {
        string folder = Folder;
        Directory.CreateDirectory(folder);
        File.Copy(path, Path.Combine(folder, fileName), overwrite: true);
    }

    private static string DefaultFolder()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return pictures;
    }
}

/// <summary>
/// Saves a texture as a PNG file in the app's data folder and adds it to the photo gallery. Failures of the file
/// write or of the gallery reach the caller.
/// </summary>
public static class CameraRoll
{
    /// <summary>The gallery photos are added to; the desktop's pictures folder unless a host sets another.</summary>
    public static IPhotoGallery Gallery { get; set; }

    static CameraRoll()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world adds photos to the desktop's pictures folder.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Gallery))]
    private static void Forget()
    {
        Gallery = new DesktopPhotoGallery();
    }

    /// <summary>A name from the local time now, "2026-12-27-235907.042.png".</summary>
    public static string DefaultFilename
    {
        get
        {
            var now = DateTime.Now;
            return string.Format(CultureInfo.InvariantCulture, "{0:D4}-{1:D2}-{2:D2}-{3:D2}{4:D2}{5:D2}.{6:D3}.png",
                now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second, now.Millisecond);
        }
    }

    public static void Save(Texture2D texture) => SaveScreenshot(texture, DefaultFilename);

    public static void Save(Texture2D texture, string fileName) => SaveScreenshot(texture, fileName);

    /// <exception cref="ArgumentException">The file name is not a plain file name (it holds a folder separator, is
    /// "." or "..", or is rooted): it would write outside the app's data folder.</exception>
    public static void SaveScreenshot(Texture2D texture, string fileName)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!PimoMoments.MomentsCache.IsPlainFileName(fileName))
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));
        string path = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.persistentDataPath, fileName);
        File.WriteAllBytes(path, texture.EncodeToPNG());
        Gallery.SaveImage(fileName, path);
    }
}
