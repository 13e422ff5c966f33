/// <summary>Photo storage: the "airsnaps" folder of JPEG pictures, its list in the record, and the share picture.</summary>
public sealed partial class SaveManager
{
    /// <summary>
    /// Stores a photo given as 8-bit RGB pixels (3 bytes a pixel, rows from the top) as a quality-90 JPEG named
    /// <paramref name="filename"/> in "airsnaps", and puts its entry first in the snap list. False means nothing was stored.
    /// </summary>
    public bool SaveAirSnap(byte[] rgbPixels, int width, int height, string filename, string? doodleName)
    {
        try
        {
            Directory.CreateDirectory(AirSnapFolder);
            byte[] jpg = AirSnapImages.EncodeJpg(rgbPixels, width, height, 3, JPG_QUALITY);
            string path = System.IO.Path.Combine(AirSnapFolder, filename);
            AtomicFile.WriteAllBytes(path, jpg);
            Log.Message("AirSnap saved to: " + path);
            var snap = new AirSnapData
            {
                Name = System.IO.Path.GetFileNameWithoutExtension(filename),
                Path = path,
                DoodleName = doodleName ?? string.Empty,
                LastModified = File.GetLastWriteTimeUtc(path).Ticks,
            };
            var before = AirSnaps.ToList();
            AirSnaps.RemoveAll(s => s.Name == snap.Name);
            AirSnaps.Insert(0, snap);
            if (SaveUserData()) return true;
            // The picture is on disk but the record could not be written: nothing is stored as far as the player
            // can see, and the list stays as the file has it.
            AirSnaps.Clear();
            AirSnaps.AddRange(before);
            Log.Error("Caught Exception on SaveAirSnap");
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Caught Exception on SaveAirSnap");
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Decodes a stored photo into 8-bit RGBA pixels; null (with the error logged) when it is missing or unreadable.</summary>
    public StbImageSharp.ImageResult? LoadAirSnapImage(AirSnapData airSnapData)
    {
        string path = airSnapData.Path;
        if (!File.Exists(path))
        {
            Log.Error("File not found: " + path);
            return null;
        }
        StbImageSharp.ImageResult? image = null;
        try
        {
            image = AirSnapImages.DecodeRgba(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
        }
        if (image == null) Log.Error("Could not load image at " + path);
        return image;
    }

    /// <summary>
    /// Writes 8-bit RGB pixels as the share picture "share_airsnap.png" and hands its path to the callback.
    /// On failure the error is logged and the callback is not called.
    /// </summary>
    public void WriteShareAirSnap(byte[] rgbPixels, int width, int height, Action<string>? captureCallback)
    {
        try
        {
            byte[] png = AirSnapImages.EncodePng(rgbPixels, width, height, 3);
            Directory.CreateDirectory(DataPath);
            AtomicFile.WriteAllBytes(ShareAirSnapPath, png);
            captureCallback?.Invoke(ShareAirSnapPath);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Caught Exception on SaveShareAirSnap");
            Log.Exception(e);
        }
    }

    /// <summary>At a start without a record: older PNG photos become JPEGs, and every JPEG in the folder is listed newest first.</summary>
    private void LoadOldAirSnaps()
    {
        string folder = AirSnapFolder;
        if (!Directory.Exists(folder)) return;
        foreach (string png in Directory.GetFiles(folder, "*.png"))
            ConvertToJpg(png);

        var jpgs = Directory.GetFiles(folder, "*.jpg")
            .Select(p => (path: p, time: File.GetLastWriteTimeUtc(p)))
            .OrderByDescending(f => f.time)
            .ToList();
        var list = AirSnaps;
        list.Clear();
        foreach (var (path, time) in jpgs)
        {
            list.Add(new AirSnapData
            {
                Name = System.IO.Path.GetFileNameWithoutExtension(path),
                Path = path,
                DoodleName = string.Empty,
                LastModified = time.Ticks,
            });
        }
    }

    /// <summary>Re-encodes one PNG photo as a quality-90 JPEG beside it and deletes the PNG.</summary>
    private static void ConvertToJpg(string pngPath)
    {
        try
        {
            var image = AirSnapImages.DecodeRgba(File.ReadAllBytes(pngPath));
            if (image == null)
            {
                Log.Error("Failed to load PNG: " + pngPath);
                return;
            }
            byte[] jpg = AirSnapImages.EncodeJpg(image.Data, image.Width, image.Height, 4, JPG_QUALITY);
            AtomicFile.WriteAllBytes(System.IO.Path.ChangeExtension(pngPath, ".jpg"), jpg);
            File.Delete(pngPath);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Error converting PNG to JPG: " + pngPath + " | " + e.Message);
        }
    }
}
