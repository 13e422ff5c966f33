/*
 * Checks decoding by encoding a generated tone to WAV bytes and reading it back, then feeds the
 * decoder damaged input that must raise InvalidDataException. The messages must hold the path when
 * one is passed, along with the reason.
 */
using Torvane.Engine.Audio;

namespace Torvane.Tests.Audio;

public class AudioDecoderTests
{
    [Fact]
    public void Wav_round_trips_through_16_bit_pcm()
    {
        var tone = AudioClip.CreateTone("tone", 440, 0.1f);
        var bytes = AudioDecoder.EncodeWav16(tone);
        var back = AudioDecoder.Decode(bytes, "tone");
        Assert.Equal(tone.SampleFrames, back.SampleFrames);
        Assert.Equal(44100, back.Frequency);
        Assert.Equal(1, back.Channels);
        Assert.Equal(0.1f, back.Length, 3);
        // One 16-bit step is about 3e-5, so 1e-4 leaves room for rounding but not for a wrong
        // sample. Indexing by frame works because the clip is mono.
        for (int i = 0; i < tone.SampleFrames; i += 97) Assert.True(MathF.Abs(tone.Samples[i] - back.Samples[i]) < 1e-4f);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a WAV or Ogg")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "without a format chunk")]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 0, 0, 0 }, "bad Ogg")]
    public void Bad_files_give_an_error_naming_the_file(byte[] data, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(data, "x", "sounds/x.wav"));
        Assert.Contains("sounds/x.wav", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Wav_with_unsupported_sample_format_is_refused()
    {
        var bytes = AudioDecoder.EncodeWav16(AudioClip.CreateSilent("s", 0.01f));
        // In the 44-byte WAV header, offset 34 is the low byte of the bits-per-sample field.
        bytes[34] = 12; // 12-bit samples
        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(bytes, "s"));
        Assert.Contains("12-bit", e.Message);
    }
}
