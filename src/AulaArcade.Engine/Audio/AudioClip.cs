namespace AulaArcade.Engine;

/// <summary>
/// A sound at 44,100 Hz, mono or stereo (interleaved L, R), kept as 16-bit PCM: half the memory of floats (the music
/// alone is megabytes), and exactly the samples the WAV export writes. Clips are immutable once made, so one clip can
/// be shared by every source, scene and host.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44_100;
    /// <summary>A stored sample of ±1 (full scale), as in the WAV files.</summary>
    internal const float FullScale = 32767f;

    internal readonly short[] Data;

    /// <param name="samples">Interleaved samples in -1..1 (beyond is clipped); a trailing partial frame is dropped. The
    /// samples are copied as 16-bit PCM.</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip is mono or stereo");
        Name = name;
        Channels = channels;
        Frames = samples.Length / channels;
        Data = new short[Frames * channels];
        for (var i = 0; i < Data.Length; i++) Data[i] = ToPcm(samples[i]);
    }

    /// <summary>
    /// A clip from its channels apart (<paramref name="right"/> empty for mono), each sample times
    /// <paramref name="gain"/>, copied as 16-bit PCM: what a synthesizer holds, without an interleaved copy in floats.
    /// </summary>
    public AudioClip(string name, ReadOnlySpan<float> left, ReadOnlySpan<float> right, float gain)
    {
        Name = name;
        Channels = right.IsEmpty ? 1 : 2;
        Frames = right.IsEmpty ? left.Length : Math.Min(left.Length, right.Length);
        Data = new short[Frames * Channels];
        if (Channels == 1)
            for (var i = 0; i < Frames; i++) Data[i] = ToPcm(left[i] * gain);
        else
            for (var i = 0; i < Frames; i++)
            {
                Data[2 * i] = ToPcm(left[i] * gain);
                Data[2 * i + 1] = ToPcm(right[i] * gain);
            }
    }

    /// <summary>One sample as stored: clipped to -1..1 and rounded to 16 bits.</summary>
    public static short ToPcm(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * FullScale);

    public string Name { get; }
    public int Channels { get; }
    public int Frequency => SampleRate;
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }
    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)SampleRate;
    /// <summary>The stored 16-bit samples, interleaved.</summary>
    public ReadOnlySpan<short> Pcm => Data;

    /// <summary>The samples as floats in -1..1, in a new array (for measuring and export, not for playing).</summary>
    public float[] ToFloats()
    {
        var floats = new float[Data.Length];
        for (var i = 0; i < floats.Length; i++) floats[i] = Data[i] / FullScale;
        return floats;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";
}
