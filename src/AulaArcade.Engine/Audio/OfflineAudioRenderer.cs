namespace AulaArcade.Engine;

/// <summary>Peak, root-mean-square level and the largest jump between neighbouring samples of one channel.</summary>
public readonly record struct AudioLevels(float Peak, float Rms, float MaxStep)
{
    /// <summary>Audible: RMS above a floor (about -40 dBFS by default). Clipped: a sample reaches full scale.</summary>
    public bool IsAudible(float rmsFloor = 0.01f) => Rms > rmsFloor;
    public bool IsClipped => Peak >= 1f;

    public static AudioLevels Measure(ReadOnlySpan<float> interleaved, int channels = 2)
    {
        if (interleaved.Length == 0) return default;
        double sum = 0;
        float peak = 0, step = 0;
        for (var i = 0; i < interleaved.Length; i++)
        {
            var s = interleaved[i];
            sum += s * (double)s;
            var a = MathF.Abs(s);
            if (a > peak) peak = a;
            if (i >= channels)
            {
                var d = MathF.Abs(s - interleaved[i - channels]);
                if (d > step) step = d;
            }
        }
        return new AudioLevels(peak, (float)Math.Sqrt(sum / interleaved.Length), step);
    }
}

/// <summary>Renders a host's output or a single clip to interleaved stereo at 44,100 Hz, for tests and exports.</summary>
public static class OfflineAudioRenderer
{
    private const int Block = 1024;

    /// <summary>The next <paramref name="seconds"/> of a host's mix, without stepping its frames.</summary>
    public static float[] Render(AudioSystem audio, float seconds)
    {
        var output = new float[Frames(seconds) * 2];
        for (var at = 0; at < output.Length; at += Block * 2)
            audio.Render(output.AsSpan(at, Math.Min(Block * 2, output.Length - at)));
        return output;
    }

    /// <summary>
    /// Steps the host's frames of <paramref name="frameSeconds"/> and renders each frame's share of audio after it,
    /// as the desktop does: what the game starts and stops during those frames is heard.
    /// </summary>
    public static float[] RenderRunning(GameHost host, float seconds, float frameSeconds = 1f / 60f)
    {
        var output = new float[Frames(seconds) * 2];
        var written = 0;
        var owed = 0.0;
        host.Audio.Render(Span<float>.Empty); // the renderer owns the clock from the first frame on
        while (written < output.Length)
        {
            host.Frame(frameSeconds);
            owed += frameSeconds * (double)AudioClip.SampleRate;
            var frames = Math.Min((int)owed, (output.Length - written) / 2);
            owed -= frames;
            if (frames > 0) host.Audio.Render(output.AsSpan(written, frames * 2));
            written += frames * 2;
        }
        return output;
    }

    /// <summary>One clip as a source would play it (looped clips wrap into their start), to stereo.</summary>
    public static float[] RenderClip(AudioClip clip, float seconds = -1f, bool loop = false, float volume = 1f, float pitch = 1f)
    {
        var frames = seconds >= 0 ? Frames(seconds) : (int)Math.Ceiling(clip.Frames / (double)Math.Max(pitch, 1e-3f));
        var output = new float[frames * 2];
        var voice = new Voice();
        voice.Start(clip, 1f, volume);
        for (var at = 0; at < output.Length && voice.Active; at += Block * 2)
            voice.Mix(output.AsSpan(at, Math.Min(Block * 2, output.Length - at)), volume, pitch, loop);
        return output;
    }

    private static int Frames(float seconds) => (int)Math.Round(Math.Max(0f, seconds) * AudioClip.SampleRate);
}
