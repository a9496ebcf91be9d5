namespace AulaArcade.Engine;

/// <summary>
/// One playing clip: a fractional read position and the gain it last used. Sources and the offline renderer mix
/// through it, so what tests measure is what the window plays.
/// </summary>
internal struct Voice
{
    public AudioClip? Clip;
    public double Position; // in clip frames
    public float LastGain;
    public float Volume;    // one-shot scale; 1 for a source's main clip
    public bool Active;

    public void Start(AudioClip clip, float volume, float gain)
    {
        Clip = clip;
        Position = 0;
        Volume = volume;
        LastGain = gain;
        Active = true;
    }

    /// <summary>Moves the read position without producing sound (nobody renders); false once a non-looping clip ended.</summary>
    public bool Advance(int frames, float pitch, bool loop)
    {
        if (!Active || Clip == null || Clip.Frames == 0) return Active = false;
        Position += frames * (double)pitch;
        return Wrap(loop);
    }

    private bool Wrap(bool loop)
    {
        var length = Clip!.Frames;
        if (Position < length) return true;
        if (!loop)
        {
            Active = false;
            return false;
        }
        Position %= length;
        return true;
    }

    /// <summary>
    /// Adds this voice into an interleaved stereo block. The gain glides from the last block's value to
    /// <paramref name="gain"/> across the block, so volume switches do not click; a looping clip reads across its
    /// end into its start, so a clip whose end continues into its start loops without a click.
    /// </summary>
    public bool Mix(Span<float> stereo, float gain, float pitch, bool loop)
    {
        if (!Active || Clip == null || Clip.Frames == 0) return Active = false;
        var frames = stereo.Length / 2;
        if (gain <= 0f && LastGain <= 0f || pitch <= 0f)
        {
            LastGain = gain;
            return Advance(frames, pitch, loop);
        }

        var data = Clip.Data;
        var length = Clip.Frames;
        var stereoClip = Clip.Channels == 2;
        var g = LastGain;
        var dg = (gain - LastGain) / frames;
        var pos = Position;
        for (var i = 0; i < frames; i++, g += dg)
        {
            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1;
            if (next >= length) next = loop ? 0 : -1;
            float left, right;
            if (stereoClip)
            {
                float l0 = data[2 * index], r0 = data[2 * index + 1];
                float l1 = next < 0 ? 0f : data[2 * next], r1 = next < 0 ? 0f : data[2 * next + 1];
                left = l0 + (l1 - l0) * frac;
                right = r0 + (r1 - r0) * frac;
            }
            else
            {
                float s0 = data[index];
                var s1 = next < 0 ? 0f : data[next];
                left = right = s0 + (s1 - s0) * frac;
            }
            // The clip holds 16-bit samples: one scale with the gain brings them to -1..1.
            var scaled = g * (1f / AudioClip.FullScale);
            stereo[2 * i] += left * scaled;
            stereo[2 * i + 1] += right * scaled;

            pos += pitch;
            if (pos >= length)
            {
                if (!loop)
                {
                    Position = pos;
                    LastGain = gain;
                    Active = false;
                    return false;
                }
                pos %= length;
            }
        }
        Position = pos;
        LastGain = gain;
        return true;
    }
}
