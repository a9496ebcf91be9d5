/*
 * Builds a complete WAV file in memory from interleaved float samples and can store it on disk.
 * The clip overloads unpack the clip to floats and pass on to the span overloads, and TryWrite
 * takes its bytes from Encode, so one method decides the header and sample layout.
 */
namespace AulaArcade.Engine;

/// <summary>Writes float PCM as a 16-bit PCM WAV file (RIFF, little-endian).</summary>
public static class WavWriter
{
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int sampleRate = AudioClip.SampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        var frames = interleaved.Length / channels;
        // Each sample takes two bytes. Samples past the last whole frame are dropped: 5 floats in
        // stereo give 2 frames and 8 data bytes.
        var dataBytes = frames * channels * 2;
        var bytes = new byte[44 + dataBytes];
        // The stream wraps a fixed array and cannot grow, so the writes below must fit in 44 +
        // dataBytes.
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte chunk header: 44 - 8 = 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (var i = 0; i < frames * channels; i++) w.Write(AudioClip.ToPcm(interleaved[i]));
        return bytes;
    }

    public static byte[] Encode(AudioClip clip) => Encode(clip.ToFloats(), clip.Channels);

    /// <summary>Writes the file (its folder is created); false with the reason when it cannot be written.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<float> interleaved, int channels, out string error)
    {
        try
        {
            // Encoding comes first, so a channel count below 1 returns false before any folder is
            // made.
            var bytes = Encode(interleaved, channels);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, bytes);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    public static bool TryWrite(string path, AudioClip clip, out string error) => TryWrite(path, clip.ToFloats(), clip.Channels, out error);
}
