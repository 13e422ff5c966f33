using System.Globalization;
using System.Text.Json;

namespace Quavex.HyperCasual;

/// <summary>The local services' log files: one JSON object a line, each stamped with the UTC time it was written.</summary>
internal static class JsonLines
{
    /// <summary>
    /// Appends one line: an object holding "time" (<paramref name="utcNow"/>) and whatever <paramref name="body"/>
    /// writes. The folder is created when missing; a file that cannot be written is logged, never thrown.
    /// </summary>
    public static void Append(string filePath, DateTime utcNow, Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utcNow.ToString("O", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            using var file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
        }
    }
}
