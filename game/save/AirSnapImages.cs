using StbImageSharp;
using StbImageWriteSharp;

/// <summary>The picture codecs behind photo storage: JPEG and PNG encoding of raw pixels, and decoding of stored files.</summary>
public static class AirSnapImages
{
    /// <summary>Encodes 8-bit pixels (3 bytes a pixel for RGB, 4 for RGBA; alpha is dropped) as a JPEG of the given quality.</summary>
    public static byte[] EncodeJpg(byte[] pixels, int width, int height, int bytesPerPixel, int quality)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, width, height, Components(bytesPerPixel), stream, quality);
        return stream.ToArray();
    }

    /// <summary>Encodes 8-bit pixels (3 or 4 bytes a pixel) as a PNG.</summary>
    public static byte[] EncodePng(byte[] pixels, int width, int height, int bytesPerPixel)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, Components(bytesPerPixel), stream);
        return stream.ToArray();
    }

    /// <summary>Decodes a PNG or JPEG into 8-bit RGBA pixels; null when the bytes are not a picture.</summary>
    public static ImageResult? DecodeRgba(byte[] bytes)
    {
        try
        {
            var image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return image is { Width: > 0, Height: > 0 } ? image : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private static StbImageWriteSharp.ColorComponents Components(int bytesPerPixel) => bytesPerPixel switch
    {
        3 => StbImageWriteSharp.ColorComponents.RedGreenBlue,
        4 => StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha,
        _ => throw new ArgumentOutOfRangeException(nameof(bytesPerPixel), bytesPerPixel, "expected 3 or 4 bytes a pixel"),
    };
}
