/*
 * Turns the bytes of a sound file into an AudioClip of interleaved floats, and writes a clip back
 * out as WAV bytes. Load reads the file and passes it to Decode, which picks the WAV or Ogg path
 * from the leading signature, so a wrong extension does no harm. The WAV path walks the file's
 * chunks itself, while the Ogg path leaves decoding to NVorbis. No state is kept between calls,
 * and unrecognised or unsupported data is reported as InvalidDataException naming the source.
 */
using System.Buffers.Binary;
using System.Text;

namespace Torvane.Engine.Audio;

/// <summary>Decodes WAV (PCM 8/16/24/32-bit, IEEE float) and Ogg Vorbis files into <see cref="AudioClip"/>s.</summary>
public static class AudioDecoder
{
    /// <summary>File extensions this decoder reads.</summary>
    public static readonly string[] Extensions = [".wav", ".ogg"];

    /// <summary>Decodes a file by its extension; the error names the file and what is wrong with it.</summary>
    public static AudioClip Load(string path, string? name = null)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read and access failures take the same exception type as bad content, so a caller
            // can handle both with one catch; the cause stays as the inner exception.
            throw new InvalidDataException($"audio file {path}: cannot read it ({e.Message})", e);
        }
        return Decode(data, name, path);
    }

    /// <summary>Decodes bytes, telling WAV from Ogg by the file's signature.</summary>
    public static AudioClip Decode(byte[] data, string name, string? sourceForErrors = null)
    {
        string where = sourceForErrors ?? name;
        // The four bytes between the two tags hold the RIFF size, which is ignored: the chunk walk
        // goes by the array's real length.
        if (data.Length >= 12 && Encoding.ASCII.GetString(data, 0, 4) == "RIFF" && Encoding.ASCII.GetString(data, 8, 4) == "WAVE")
            return DecodeWav(data, name, where);
        if (data.Length >= 4 && Encoding.ASCII.GetString(data, 0, 4) == "OggS")
            return DecodeOgg(data, name, where);
        throw new InvalidDataException($"audio file {where}: not a WAV or Ogg file");
    }

    private static AudioClip DecodeWav(byte[] d, string name, string where)
    {
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        int dataOffset = -1, dataLength = 0;
        // Chunks are only noted here and samples are converted after the walk, so "fmt " and
        // "data" may come in either order and unknown chunks are skipped. If a chunk repeats, the
        // last one wins.
        while (pos + 8 <= d.Length)
        {
            string id = Encoding.ASCII.GetString(d, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0 || body + size > d.Length) size = d.Length - body; // tolerate a truncated last chunk
            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                // 0xFFFE marks the extensible header, whose real format code is the first two
                // bytes of the sub-format GUID at offset 24; hence the check for 26 bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                dataOffset = body;
                dataLength = size;
            }
            // RIFF chunks are padded to an even length that the size field leaves out: a size of 5
            // moves on by 6.
            pos = body + size + (size & 1);
        }
        if (format == 0) throw new InvalidDataException($"audio file {where}: WAV without a format chunk");
        if (dataOffset < 0) throw new InvalidDataException($"audio file {where}: WAV without a data chunk");
        if (channels < 1 || rate < 1) throw new InvalidDataException($"audio file {where}: WAV with {channels} channels at {rate} Hz");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            throw new InvalidDataException($"audio file {where}: WAV format {format} with {bits}-bit samples is not supported (PCM 8/16/24/32 or float 32/64)");

        int bytesPer = bits / 8;
        // Rounds down to whole frames, so channels stay aligned: 11 bytes of 16-bit stereo give 5
        // samples, then 2 frames, so 4 samples are kept.
        int count = dataLength / bytesPer / channels * channels;
        var samples = new float[count];
        var span = d.AsSpan(dataOffset, count * bytesPer);
        for (int i = 0; i < count; i++)
        {
            var s = span.Slice(i * bytesPer, bytesPer);
            // 8-bit WAV is unsigned with silence at 128; the wider integers are signed. For 24
            // bits the top byte is cast to sbyte to carry the sign: FF FF FF becomes -1, not
            // 16777215. Float samples are not clamped.
            samples[i] = (bits, isFloat) switch
            {
                (8, false) => (s[0] - 128) / 128f,
                (16, false) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (24, false) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (32, false) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    private static AudioClip DecodeOgg(byte[] d, string name, string where)
    {
        try
        {
            using var ms = new MemoryStream(d, writable: false);
            using var reader = new NVorbis.VorbisReader(ms, closeOnDispose: false);
            int channels = reader.Channels;
            // The total only sizes the list in advance; the read loop decides how many samples are
            // kept.
            var all = new List<float>((int)Math.Min(int.MaxValue / 2, Math.Max(0, reader.TotalSamples * channels)));
            var buf = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buf, 0, buf.Length)) > 0)
                for (int i = 0; i < read; i++) all.Add(buf[i]);
            return new AudioClip(name, all.ToArray(), channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // Decoder errors and the clip constructor's argument errors both end up here, so
            // callers see one exception type.
            throw new InvalidDataException($"audio file {where}: bad Ogg Vorbis data ({e.Message})", e);
        }
    }

    /// <summary>Encodes a clip as 16-bit PCM WAV bytes (used by tests and tools).</summary>
    public static byte[] EncodeWav16(AudioClip clip)
    {
        var s = clip.Samples;
        var bytes = new byte[44 + s.Length * 2];
        var b = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b);
        // The RIFF size leaves out the first 8 bytes, hence 44 - 8 = 36 plus the sample data.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + s.Length * 2);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], s.Length * 2);
        // Scaling by 32767 lets 1.0 fit in a short, and louder samples clamp instead of wrapping.
        // DecodeWav divides by 32768, so a round trip returns 1.0 as about 0.99997.
        for (int i = 0; i < s.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], (short)Math.Clamp((int)MathF.Round(s[i] * 32767f), -32768, 32767));
        return bytes;
    }
}
