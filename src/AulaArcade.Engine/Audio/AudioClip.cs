namespace AulaArcade.Engine;

/// <summary>
/// A sound as float PCM at 44,100 Hz, mono or stereo (interleaved L, R). Clips are immutable once made, so one clip
/// can be shared by every source, scene and host.
/// </summary>
public sealed class AudioClip
{
    public const int SampleRate = 44_100;

    internal readonly float[] Data;

    /// <param name="samples">Interleaved samples; a trailing partial frame is dropped. The array is copied.</param>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels = 1)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip is mono or stereo");
        Name = name;
        Channels = channels;
        Frames = samples.Length / channels;
        Data = samples[..(Frames * channels)].ToArray();
    }

    public string Name { get; }
    public int Channels { get; }
    public int Frequency => SampleRate;
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }
    /// <summary>Seconds.</summary>
    public float Length => Frames / (float)SampleRate;
    public ReadOnlySpan<float> Samples => Data;

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";
}
