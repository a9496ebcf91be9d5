/*
 * Turns an effect value into a freshly rendered sound. Make picks a recipe, and the recipe creates
 * a Track sized in seconds, layers Tone, Bell, Pluck, Noise and Clap calls from Synth onto it at
 * chosen start times, and returns it. Shared recipes such as Whoosh, Thud, Knock, CarPass and Horn
 * take the numbers that tell variants apart, and Mix lets one recipe reuse another's finished
 * track. SoundBank caches the results and calls Make from several threads at once, so recipes keep
 * their tracks and random sources local and share no mutable state. Brass also serves the win
 * fanfare in Music.
 */
using static AulaArcade.Audio.AudioController;
using static AulaArcade.Content.Synth;

namespace AulaArcade.Content;

/// <summary>
/// Every effect of <see cref="SFXEnum"/>, synthesized. Each is short (under 2 s; the two ambient loops are longer and
/// loop seamlessly), mono, and made from fixed seeds so it sounds the same at every launch.
/// </summary>
internal static class SoundEffects
{
    /// <summary>
    /// Renders anew on each call; SoundBank wraps the call in a Lazy, so the cost is paid once per
    /// effect. A value with no arm of its own falls to the last one and sounds like a button click
    /// instead of throwing, so a forgotten arm for a new effect shows up only by ear.
    /// </summary>
    public static Track Make(SFXEnum effect) => effect switch
    {
        SFXEnum.Cheer => Crowd(1.8, seed: 100, voices: 34, claps: 26),
        SFXEnum.Coins => CoinShower(),
        SFXEnum.DashSpecial => DashSpecial(),
        SFXEnum.Dash => Whoosh(0.34, 350, 2600, seed: 31),
        SFXEnum.Hit => Thud(0.45, 120, 42, crunch: 0.35f, seed: 41),
        SFXEnum.Fever => PowerUp(0.7, 300, 1200, sparkle: true),
        SFXEnum.Points => Dings([88, 91], 0.09, decay: 0.18f),
        SFXEnum.Correct => Correct(),
        SFXEnum.Wrong => Wrong(),
        SFXEnum.PauseIn => Blips([79, 72], 0.09),
        SFXEnum.PauseOut => Blips([72, 79], 0.09),
        SFXEnum.EndCard => EndCard(),
        SFXEnum.Fever01 => PowerUp(0.45, 220, 660, sparkle: false),
        SFXEnum.Fever02 => Arpeggio([72, 76, 79], 0.07),
        SFXEnum.Fever03 => Arpeggio([76, 79, 83, 88], 0.065),
        SFXEnum.Fever04 => Arpeggio([79, 83, 86, 91, 95], 0.06, shimmer: true),
        SFXEnum.Slomo => Slomo(),
        SFXEnum.Button => Click(),
        SFXEnum.G2_ArriveAirport => AirportChime(),
        SFXEnum.G2_CoinDrop => CoinDrop(),
        SFXEnum.G2_Hit => Thud(0.6, 95, 35, crunch: 0.8f, seed: 202),
        SFXEnum.G2_Jump => Boing(),
        SFXEnum.G2_LateralMove => Whoosh(0.2, 900, 3200, seed: 222, q: 1.6f),
        SFXEnum.G2_SlideUnder => Slide(),
        SFXEnum.G2_TrainBlock => TrainHorn(),
        SFXEnum.G3_ChestOpen => ChestOpen(),
        SFXEnum.G3_CoinsParticle => Sparkles(0.7, 14, seed: 260),
        SFXEnum.G3_NormalHit => Knock(0.25, [310, 720], seed: 270, brightness: 1500),
        SFXEnum.G3_HitMetal => MetalHit(),
        SFXEnum.G3_RingEffect => RingShimmer(),
        SFXEnum.G3_ThrowBall => Whoosh(0.3, 500, 4200, seed: 300, rise: true),
        SFXEnum.G3_HitTarget => TargetHit(),
        SFXEnum.G6_Move => Hop(),
        SFXEnum.G6_Coin => Dings([83, 88], 0.075, decay: 0.16f),
        SFXEnum.G6_Squashed => Squash(),
        SFXEnum.G6_DroppedToWater => Splash(),
        SFXEnum.G6_ThirdCheckpoint => Checkpoint(),
        SFXEnum.G6_Waterlily => Plop(),
        SFXEnum.G6_Cheers => Crowd(1.9, seed: 380, voices: 26, claps: 44),
        SFXEnum.G6_Trunk_1 => Knock(0.35, [150, 395, 640], seed: 390, brightness: 900),
        SFXEnum.G6_Trunk_2 => Knock(0.35, [180, 460, 820], seed: 400, brightness: 1100),
        SFXEnum.G6_Trunk_3 => Knock(0.4, [125, 340, 560], seed: 410, brightness: 750),
        SFXEnum.G6_CarPass_1 => CarPass(1.4, engineHz: 95, shift: 1.25f, seed: 420),
        SFXEnum.G6_CarPass_2 => CarPass(1.1, engineHz: 130, shift: 1.35f, seed: 430),
        SFXEnum.G6_CarPass_3 => CarPass(1.8, engineHz: 62, shift: 1.15f, seed: 440),
        SFXEnum.G6_CarPass_4 => CarPass(0.9, engineHz: 160, shift: 1.45f, seed: 450),
        SFXEnum.G6_CarPass_5 => CarPass(1.6, engineHz: 80, shift: 1.2f, seed: 460),
        SFXEnum.G6_CarHorn_1 => Horn([(0, 0.45)], 392, 494),
        SFXEnum.G6_CarHorn_2 => Horn([(0, 0.14), (0.2, 0.3)], 440, 554),
        SFXEnum.G6_CarHorn_3 => Horn([(0, 0.8)], 233, 294, Wave.Saw, lowpass: 1400),
        SFXEnum.G6_CarHorn_4 => Horn([(0, 0.1), (0.15, 0.1), (0.3, 0.1)], 587, 740),
        SFXEnum.G6_CarHorn_5 => Horn([(0, 0.35), (0.45, 0.6)], 330, 415),
        SFXEnum.G6_CarHorn_6 => Horn([(0, 0.25)], 698, 880),
        SFXEnum.G6_CarHorn_7 => Horn([(0, 1.1)], 175, 220, Wave.Saw, lowpass: 1000),
        SFXEnum.G6_CarHorn_8 => Horn([(0, 0.18), (0.24, 0.18), (0.48, 0.5)], 370, 466),
        SFXEnum.G6_Grass_1 => Grass(0.16, 1300, seed: 550),
        SFXEnum.G6_Grass_2 => Grass(0.19, 1100, seed: 560),
        SFXEnum.G6_Grass_3 => Grass(0.14, 1500, seed: 570),
        SFXEnum.G6_Grass_4 => Grass(0.2, 1000, seed: 580),
        SFXEnum.G6_Gravel_1 => Gravel(0.2, 16, seed: 590),
        SFXEnum.G6_Gravel_2 => Gravel(0.22, 20, seed: 600),
        SFXEnum.G6_Gravel_3 => Gravel(0.18, 13, seed: 610),
        SFXEnum.G6_Gravel_4 => Gravel(0.24, 24, seed: 620),
        SFXEnum.G6_AmbRiver => RiverLoop(),
        SFXEnum.G6_AmbStreet => StreetLoop(),
        _ => Click(),
    };

    /// <summary>The two ambient effects are loops; every other effect is a one-shot.</summary>
    public static bool IsLoop(SFXEnum effect) => effect is SFXEnum.G6_AmbRiver or SFXEnum.G6_AmbStreet;

    /// <summary>Adds a whole rendered sound into another at a time, with a gain.</summary>
    private static void Mix(Track into, Track sound, double at, float gain = 1f)
    {
        // The start is rounded to the nearest frame. Only the left channel of the source is read,
        // which is enough for the mono tracks made here, and 0.7071 (one over the square root of
        // two) gives both sides the same weight. On a wrapping track, frames past the end continue
        // at the start, which StreetLoop relies on.
        var start = (int)Math.Round(at * Track.Rate);
        for (var k = 0; k < sound.Frames; k++) into.Add(start + k, sound.Left[k] * gain, 0.7071f, 0.7071f);
    }

    /// <summary>
    /// A smooth swell over u from 0 to 1: 0 at both ends, 0.5 at a quarter, 1 in the middle.
    /// Squaring also removes the tiny negative that the sine gives at u = 1 through rounding;
    /// CarPass raises the result to the power 1.5, which would give NaN for a negative number.
    /// Callers bend u with a power below 1 to move the peak earlier.
    /// </summary>
    private static float Bump(double u) => MathF.Pow(MathF.Sin((float)u * MathF.PI), 2);

    // ------------------------------------------------------------ chimes and jingles

    private static Track Dings(float[] notes, double gap, float decay)
    {
        // Sized so that the last note ends exactly with the track: for Points, a gap of 0.09 and a
        // decay of 0.18 give 0.09 + 0.9 = 0.99 s.
        var o = new Track(gap * (notes.Length - 1) + decay * 5);
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Midi(notes[i]);
            // Notes before the last run 20 ms into the next one, so no gap opens between them;
            // only the last gets a decay and five times that as its length.
            Tone(o, i * gap, i == notes.Length - 1 ? decay * 5 : gap + 0.02, f, 0.5f, Wave.Square, attack: 0.002f,
                decay: i == notes.Length - 1 ? decay : 0, release: 0.02f, lowpass: f * 6);
            Bell(o, i * gap, f * 2, 0.2f, decay: decay * 0.7f, ratio: 2f, index: 1f);
        }
        return o;
    }

    private static Track CoinShower()
    {
        // The notes start 60 ms apart, the last at 0.18 s, so its half second ends at 0.68 s,
        // inside the track.
        var o = new Track(0.75);
        float[] notes = [83, 88, 91, 95];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Midi(notes[i]);
            Tone(o, i * 0.06, 0.5, f, 0.35f, Wave.Square, attack: 0.002f, decay: 0.11f, lowpass: f * 5);
            // The bell sits a fifth above the note (1.5 times its frequency) and enters 10 ms
            // later, after the square wave's attack.
            Bell(o, i * 0.06 + 0.01, f * 1.5f, 0.18f, decay: 0.15f, ratio: 3.01f, index: 1.2f);
        }
        return o;
    }

    private static Track Correct()
    {
        var o = new Track(1.05);
        float[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            // The last note rings longer and its bell is louder, so the run comes to rest on the
            // high C.
            var last = i == notes.Length - 1;
            var f = Midi(notes[i]);
            Pluck(o, i * 0.085, f, 0.45f, decay: last ? 0.35f : 0.12f, dur: last ? 0.95 : 0.35);
            Bell(o, i * 0.085, f * 2, last ? 0.2f : 0.12f, decay: last ? 0.3f : 0.1f, ratio: 2f, index: 0.8f);
        }
        // The start is that of the fourth note, 3 * 0.085 = 0.255 s, so this must move if the note
        // spacing changes.
        Tone(o, 0.255, 0.75, Midi(64), 0.18f, Wave.Triangle, attack: 0.01f, decay: 0.3f); // a warm third underneath
        return o;
    }

    private static Track Wrong()
    {
        var o = new Track(0.75);
        // Two falling notes: the first slides down a semitone, the second, six semitones lower,
        // slides down one and a half. Midi takes fractions, hence 56.5.
        Tone(o, 0, 0.2, Midi(64), 0.5f, Wave.Triangle, glideTo: Midi(63), attack: 0.006f, release: 0.04f, detuneCents: 18);
        Tone(o, 0.22, 0.5, Midi(58), 0.55f, Wave.Triangle, glideTo: Midi(56.5f), attack: 0.006f, decay: 0.35f,
            release: 0.12f, detuneCents: 18, vibHz: 6, vibSemis: 0.25f);
        // An octave below the second note, with the same start and length, to give it weight.
        Tone(o, 0.22, 0.5, Midi(46), 0.2f, Wave.Sine, attack: 0.01f, decay: 0.3f, release: 0.12f);
        return o;
    }

    private static Track Blips(float[] notes, double gap)
    {
        // The last blip starts at gap * (count - 1) and lasts 0.28 s, so the extra 0.25 s is
        // enough as long as the gap is at least 0.03 s. The pause sounds use 0.09, ending at 0.37
        // s of 0.43. They play the same two notes in opposite order, so pausing falls and resuming
        // rises.
        var o = new Track(gap * notes.Length + 0.25);
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Midi(notes[i]);
            Tone(o, i * gap, 0.28, f, 0.5f, Wave.Sine, attack: 0.003f, decay: 0.07f);
            Tone(o, i * gap, 0.12, f * 2, 0.12f, Wave.Triangle, attack: 0.002f, decay: 0.03f);
        }
        return o;
    }

    private static Track Arpeggio(float[] notes, double gap, bool shimmer = false)
    {
        var o = new Track(gap * notes.Length + 0.6);
        for (var i = 0; i < notes.Length; i++)
        {
            // Earlier notes overlap the next by 50 ms and pass a decay of 0; the last gets 0.6 s
            // with its own decay and a longer release, which is the 0.6 s added to the track's
            // length.
            var last = i == notes.Length - 1;
            var f = Midi(notes[i]);
            Tone(o, i * gap, last ? 0.6 : gap + 0.05, f, 0.4f, Wave.Square, attack: 0.002f, decay: last ? 0.2f : 0,
                lowpass: f * 4, release: last ? 0.1f : 0.02f);
            Bell(o, i * gap, f * 2, 0.15f, decay: 0.15f, ratio: 2f, index: 1f);
        }
        // The sparkles begin with the third note. For Fever04 that is 0.12 s, and they are over by
        // 0.72 s of the 0.9 s track.
        if (shimmer) Sparkles(o, gap * 2, 0.5, 8, 421, 0.12f);
        return o;
    }

    private static Track PowerUp(double dur, float from, float to, bool sparkle)
    {
        var o = new Track(dur + 0.15);
        // The filter opens faster than the pitch climbs, from three times the starting frequency
        // to four times the final one, so the sound brightens as it rises. For Fever that is 900
        // to 4800 Hz while the pitch goes from 300 to 1200.
        Tone(o, 0, dur, from, 0.4f, Wave.Square, glideTo: to, attack: 0.01f, release: 0.12f, vibHz: 18, vibSemis: 0.6f,
            lowpass: from * 3, lowpassEnd: to * 4);
        Tone(o, 0, dur, from * 1.5f, 0.2f, Wave.Triangle, glideTo: to * 1.5f, attack: 0.01f, release: 0.12f);
        // Sparkles fill the second half and can ring 0.1 s past dur, which the 0.15 s of extra
        // track covers.
        if (sparkle) Sparkles(o, dur * 0.5, dur * 0.5, 6, 51, 0.12f);
        return o;
    }

    private static Track EndCard()
    {
        var o = new Track(1.7);
        // Two short pick-ups on G lead to a C major chord at 0.3 s, which sounds together with a
        // low C until 1.6 s.
        Brass(o, 0, 0.14, Midi(67), 0.5f);
        Brass(o, 0.15, 0.14, Midi(67), 0.5f);
        Brass(o, 0.3, 1.3, Midi(72), 0.55f);
        Brass(o, 0.3, 1.3, Midi(76), 0.35f);
        Brass(o, 0.3, 1.3, Midi(79), 0.3f);
        Tone(o, 0.3, 1.3, Midi(48), 0.3f, Wave.Triangle, attack: 0.01f, decay: 0.6f);
        Bell(o, 0.32, Midi(96), 0.12f, decay: 0.4f, ratio: 2f, index: 1.5f);
        Sparkles(o, 0.35, 0.9, 10, 111, 0.08f);
        return o;
    }

    /// <summary>A brass-like note: two detuned saws through a filter that opens at the attack.</summary>
    internal static void Brass(Track o, double at, double dur, float f, float amp, float pan = 0) =>
        Tone(o, at, dur, f, amp, Wave.Saw, attack: 0.03f, release: Math.Min(0.12f, (float)dur * 0.4f), detuneCents: 9,
            lowpass: f * 7, lowpassEnd: f * 2.5f, q: 0.9f, vibHz: 5.5f, vibSemis: 0.08f, pan: pan);

    private static Track Checkpoint()
    {
        // Four bells climb a C major chord 0.1 s apart; the pluck and the sparkles start at 0.3 s
        // together with the last one, so the three starts belong together.
        var o = new Track(1.5);
        float[] notes = [79, 84, 88, 91];
        for (var i = 0; i < notes.Length; i++)
            Bell(o, i * 0.1, Midi(notes[i]), 0.35f, decay: i == 3 ? 0.45f : 0.2f, ratio: 2f, index: 1.6f);
        Pluck(o, 0.3, Midi(72), 0.25f, decay: 0.4f, dur: 1.1);
        Sparkles(o, 0.3, 0.9, 12, 361, 0.1f);
        return o;
    }

    private static Track AirportChime()
    {
        var o = new Track(1.95);
        float[] notes = [79, 76, 72]; // the "attention" chime, falling
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Midi(notes[i]);
            // Each length is what remains of the track, 1.95 - i * 0.32, so the three notes
            // overlap and end together.
            Bell(o, i * 0.32, f, 0.45f, decay: 0.55f, ratio: 1f, index: 0.6f, dur: 1.95 - i * 0.32);
            Bell(o, i * 0.32, f * 2, 0.12f, decay: 0.3f, ratio: 1.5f, index: 0.5f);
        }
        return o;
    }

    private static Track Click()
    {
        var o = new Track(0.07);
        Noise(o, 0, 0.012, 0.5f, 171, FilterKind.Band, 4000, q: 1f, attack: 0.0003f, decay: 0.002f);
        Tone(o, 0, 0.06, 1800, 0.5f, Wave.Sine, glideTo: 1500, attack: 0.0005f, decay: 0.012f);
        Tone(o, 0, 0.05, 900, 0.25f, Wave.Triangle, attack: 0.0005f, decay: 0.01f);
        return o;
    }

    // ------------------------------------------------------------ motion

    private static Track Whoosh(double dur, float low, float high, int seed, float q = 1.1f, bool rise = false)
    {
        // With rise set, the cutoff climbs by equal ratios, so a throw from 500 to 4200 Hz passes
        // about 1450 Hz halfway, and the loudness peaks near 31% of the way because 0.315 to the
        // power 0.6 is about a half. Without it, cutoff and loudness both peak in the middle and
        // return.
        var o = new Track(dur + 0.05);
        // Up and back down (a body passing), or a rising sweep (something thrown away).
        Noise(o, 0, dur, 1f, seed, FilterKind.Band, q: q, shape: u => Bump(rise ? Math.Pow(u, 0.6) : u),
            cutoffAt: u => rise ? (float)(low * Math.Pow(high / low, u)) : (float)(low + (high - low) * Math.Sin(u * Math.PI)));
        // A quiet, dark layer gives the sweep some body. It takes seed + 1 so that its noise
        // differs from the first layer's, and it swells symmetrically whether or not the sweep
        // rises.
        Noise(o, 0, dur, 0.35f, seed + 1, FilterKind.Low, 500, q: 0.7f, shape: u => Bump(u));
        return o;
    }

    private static Track DashSpecial()
    {
        // Builds on the track that Whoosh returns, which is 0.5 + 0.05 = 0.55 s long; the layers
        // below must fit that length.
        var o = Whoosh(0.5, 300, 4500, 21, q: 0.9f);
        Tone(o, 0, 0.4, 60, 0.5f, Wave.Sine, glideTo: 38, attack: 0.005f, decay: 0.15f);
        float[] notes = [84, 88, 91, 96];
        // Start and length add up to 0.55 s for each bell, so all four stop exactly at the end of
        // the track.
        for (var i = 0; i < notes.Length; i++)
            Bell(o, 0.05 + i * 0.05, Midi(notes[i]), 0.2f, decay: 0.12f, ratio: 2f, index: 1.2f, dur: 0.5 - i * 0.05);
        return o;
    }

    private static Track Slomo()
    {
        var o = new Track(1.2);
        // Pitch and filter sink together, 700 to 110 Hz and 2500 to 400 Hz, so the sound gets
        // duller as it slows down.
        Tone(o, 0, 1.15, 700, 0.45f, Wave.Saw, glideTo: 110, attack: 0.02f, release: 0.3f, lowpass: 2500, lowpassEnd: 400,
            detuneCents: 14);
        Noise(o, 0, 1.15, 0.5f, 161, FilterKind.Band, 3000, 300, q: 2f, shape: u => (float)(1 - u) * Bump(Math.Min(1, u * 3)));
        return o;
    }

    private static Track Boing()
    {
        var o = new Track(0.32);
        Tone(o, 0, 0.3, 240, 0.6f, Wave.Triangle, glideTo: 760, attack: 0.003f, decay: 0.12f, vibHz: 28, vibSemis: 0.5f);
        Noise(o, 0, 0.12, 0.3f, 211, FilterKind.Band, 900, 2500, q: 1f, attack: 0.002f, decay: 0.04f);
        return o;
    }

    private static Track Slide()
    {
        var o = new Track(0.6);
        // The power 0.7 puts the swell's peak near 37% of the way, and the last factor takes the
        // level down to 60% by the end, so the slide starts strongly and trails off.
        Noise(o, 0, 0.58, 1f, 231, FilterKind.Band, 1800, 500, q: 0.8f, shape: u => Bump(Math.Pow(u, 0.7)) * (float)(1 - 0.4 * u));
        Noise(o, 0, 0.58, 0.6f, 232, FilterKind.Low, 300, q: 0.8f, shape: u => Bump(u));
        return o;
    }

    private static Track Hop()
    {
        var o = new Track(0.14);
        Tone(o, 0, 0.12, 330, 0.6f, Wave.Sine, glideTo: 620, attack: 0.002f, decay: 0.04f);
        Noise(o, 0, 0.05, 0.15f, 321, FilterKind.Band, 2000, q: 1f, attack: 0.001f, decay: 0.015f);
        return o;
    }

    // ------------------------------------------------------------ impacts

    private static Track Thud(double dur, float from, float to, float crunch, int seed)
    {
        var o = new Track(dur);
        // The body of the hit drops in pitch, and its decay scales with the length: Hit at 0.45 s
        // gets 0.135. The next layer is a short, higher knock that marks the moment of contact.
        Tone(o, 0, dur, from, 0.9f, Wave.Sine, glideTo: to, attack: 0.001f, decay: (float)dur * 0.3f);
        Tone(o, 0, 0.08, from * 2.3f, 0.3f, Wave.Triangle, glideTo: to * 2, attack: 0.001f, decay: 0.025f);
        Noise(o, 0, 0.09, 0.7f, seed, FilterKind.Low, 1200, 300, q: 0.7f, attack: 0.001f, decay: 0.03f);
        // A crunch of 0 leaves this layer out, as TargetHit does. Otherwise it runs from 0.005 to
        // 0.255 s, so dur must be at least that long; the shortest sound using it is 0.45 s.
        if (crunch > 0) Noise(o, 0.005, 0.25, crunch, seed + 1, FilterKind.Band, 2500, 900, q: 0.8f, attack: 0.001f, decay: 0.06f);
        return o;
    }

    /// <summary>A knock on wood: a noise tick exciting a few short resonances.</summary>
    private static Track Knock(double dur, float[] modes, int seed, float brightness)
    {
        var o = new Track(dur);
        Noise(o, 0, 0.03, 0.6f, seed, FilterKind.Band, brightness, q: 1.2f, attack: 0.0005f, decay: 0.006f);
        // Later modes are quieter and shorter: amplitudes 0.5, 0.25, 0.167 and decays 0.08, 0.05,
        // 0.04 for three modes. The array therefore has to list the main resonance first. Each one
        // sags by 3% in pitch.
        for (var i = 0; i < modes.Length; i++)
            Tone(o, 0, dur, modes[i], 0.5f / (i + 1), Wave.Sine, glideTo: modes[i] * 0.97f, attack: 0.0008f,
                decay: 0.06f / (i + 1) + 0.02f);
        return o;
    }

    private static Track MetalHit()
    {
        var o = new Track(1.4);
        // A very short burst of high noise makes the strike; the three bells after it carry the
        // ring, the higher ones quieter and shorter than the lower.
        Noise(o, 0, 0.03, 0.5f, 280, FilterKind.High, 3000, q: 0.8f, attack: 0.0005f, decay: 0.008f);
        Bell(o, 0, 620, 0.45f, decay: 0.35f, ratio: 1.414f, index: 3f, dur: 1.4);
        Bell(o, 0, 1517, 0.25f, decay: 0.25f, ratio: 2.76f, index: 2f, dur: 1.2);
        Bell(o, 0, 2350, 0.12f, decay: 0.15f, ratio: 1.17f, index: 1.5f, dur: 0.9);
        return o;
    }

    private static Track TargetHit()
    {
        var o = new Track(0.9);
        // The thud is rendered on its own 0.2 s track and then added, giving the impact; the two
        // bells follow 30 and 90 ms later as the reward.
        Mix(o, Thud(0.2, 200, 90, crunch: 0, seed: 310), 0);
        Bell(o, 0.03, Midi(88), 0.4f, decay: 0.22f, ratio: 2f, index: 1.5f, dur: 0.85);
        Bell(o, 0.09, Midi(95), 0.25f, decay: 0.2f, ratio: 2f, index: 1f, dur: 0.78);
        return o;
    }

    private static Track Squash()
    {
        var o = new Track(0.55);
        Noise(o, 0, 0.3, 1f, 341, FilterKind.Low, 1800, 250, q: 1.5f, attack: 0.001f, decay: 0.08f);
        Tone(o, 0, 0.5, 220, 0.7f, Wave.Triangle, glideTo: 55, attack: 0.002f, decay: 0.15f, vibHz: 22, vibSemis: 1.2f);
        return o;
    }

    // ------------------------------------------------------------ water

    private static Track Splash()
    {
        var o = new Track(1.0);
        Noise(o, 0, 0.7, 1f, 351, FilterKind.Band, 3500, 900, q: 0.6f, attack: 0.004f, decay: 0.16f);
        Noise(o, 0, 0.4, 0.6f, 352, FilterKind.Low, 700, q: 0.8f, attack: 0.002f, decay: 0.1f);
        var rnd = new NoiseSource(353);
        // Droplets after the splash: starts are 80 ms apart plus up to 40 ms of jitter, so they
        // stay in order. The last starts by 0.76 s and ends by 0.83 s, inside the track. Amplitude
        // falls from 0.25 to about 0.083, and each droplet nearly doubles in pitch.
        for (var i = 0; i < 9; i++)
        {
            var at = 0.08 + i * 0.08 + rnd.Range(0, 0.04f);
            var f = rnd.Range(350, 900);
            Tone(o, at, 0.07, f, 0.25f * (1 - i / 12f), Wave.Sine, glideTo: f * 1.9f, attack: 0.002f, decay: 0.025f);
        }
        return o;
    }

    private static Track Plop()
    {
        var o = new Track(0.3);
        // A falling blip for the drop going in, then a quieter rising one from 0.07 s for the
        // bubble coming back.
        Tone(o, 0, 0.1, 900, 0.7f, Wave.Sine, glideTo: 260, attack: 0.001f, decay: 0.035f);
        Tone(o, 0.07, 0.12, 420, 0.35f, Wave.Sine, glideTo: 850, attack: 0.002f, decay: 0.035f);
        Noise(o, 0, 0.08, 0.25f, 371, FilterKind.Band, 1500, q: 1.5f, attack: 0.001f, decay: 0.02f);
        return o;
    }

    // ------------------------------------------------------------ crowds, shimmer, sparkles

    /// <summary>
    /// A crowd: buzzy voices through vowel-like resonances, each rising into a "yeah!", over a breathy noise swell,
    /// with claps scattered through it.
    /// </summary>
    private static Track Crowd(double dur, int seed, int voices, int claps)
    {
        var o = new Track(dur);
        // One source supplies the random numbers for voices and claps in turn, so adding, removing
        // or reordering a draw changes everything drawn after it and with it the sound of both
        // crowds.
        var rnd = new NoiseSource(seed);
        float[] vowels = [750, 1000, 1250, 600, 1600];
        for (var i = 0; i < voices; i++)
        {
            var at = rnd.Range(0, 0.3f);
            // The upper bound makes each voice end at least 0.05 s before the track does. It must
            // not drop below 0.6, and with a start as late as 0.3 s that needs a dur of at least
            // 0.95 s.
            var len = rnd.Range(0.6f, (float)(dur - at) - 0.05f);
            var f = rnd.Range(170, 420);
            // The five centre frequencies are dealt out in turn, so the voices spread evenly over
            // them, and the random factor keeps voices with the same centre from sounding alike.
            var vowel = vowels[i % vowels.Length] * rnd.Range(0.9f, 1.15f);
            // The swell peaks at about 28% of the voice's length, and the pitch ends 10 to 45%
            // higher, which makes the shout.
            Tone(o, at, len, f, rnd.Range(0.05f, 0.09f), Wave.Saw, glideTo: f * rnd.Range(1.1f, 1.45f), vibHz: rnd.Range(4.5f, 7f),
                vibSemis: 0.35f, lowpass: vowel, lowpassEnd: vowel * 0.8f, q: 4f, shape: u => Bump(Math.Pow(u, 0.55)));
        }
        Noise(o, 0, dur, 0.45f, seed + 3, FilterKind.Band, 1100, q: 0.6f, shape: u => Bump(Math.Pow(u, 0.45)));
        // Claps start no later than 0.3 s before the end, leaving room for them to die away.
        for (var i = 0; i < claps; i++)
            Clap(o, rnd.Range(0.05f, (float)dur - 0.3f), rnd.Range(0.5f, 0.9f), seed + 100 + 5 * i);
        return o;
    }

    private static void Sparkles(Track o, double at, double span, int count, int seed, float amp)
    {
        // A sparkle starts within the first 80% of the span and lasts 20% of it plus 0.1 s, so the
        // group can ring until at + span + 0.1. The caller's track needs that much room.
        var rnd = new NoiseSource(seed);
        for (var i = 0; i < count; i++)
            Bell(o, at + rnd.Range(0, (float)span * 0.8f), rnd.Range(2500, 5000), amp * rnd.Range(0.5f, 1f),
                decay: rnd.Range(0.04f, 0.09f), ratio: 2.01f, index: 1f, dur: span * 0.2 + 0.1);
    }

    private static Track Sparkles(double dur, int count, int seed)
    {
        var o = new Track(dur);
        // The span is 0.1 s shorter than the track because sparkles can ring that much beyond it;
        // the last one then ends by dur.
        Sparkles(o, 0, dur - 0.1, count, seed, 0.5f);
        float[] notes = [91, 95, 98];
        for (var i = 0; i < notes.Length; i++) Bell(o, i * 0.04, Midi(notes[i]), 0.3f, decay: 0.1f, ratio: 2f, index: 1f, dur: 0.5);
        return o;
    }

    private static Track RingShimmer()
    {
        var o = new Track(1.3);
        float[] partials = [1, 1.5f, 2, 3, 4];
        // Partials enter 30 ms apart but each length is cut by the same amount, so they end
        // together at 1.25 s. Higher ones are quieter, from 0.3 down to 0.06, and all glide up by
        // about a semitone (a factor of 1.06).
        for (var i = 0; i < partials.Length; i++)
            Tone(o, i * 0.03, 1.25 - i * 0.03, 784 * partials[i], 0.3f / (i + 1), Wave.Sine, glideTo: 784 * partials[i] * 1.06f,
                vibHz: 7 + i, vibSemis: 0.15f, shape: u => Bump(Math.Pow(u, 0.35)) * (float)(1 - 0.5 * u));
        Sparkles(o, 0.1, 1.0, 10, 291, 0.15f);
        return o;
    }

    private static Track CoinDrop()
    {
        var o = new Track(1.1);
        var rnd = new NoiseSource(191);
        var at = 0.0;
        // Later bounces are lower and quieter: by the ninth, pitch is scaled by 0.76 and amplitude
        // by 0.44.
        for (var i = 0; i < 9; i++)
        {
            var f = rnd.Range(2300, 3600) * (1 - i * 0.03f);
            Bell(o, at, f, 0.45f * (1 - i * 0.07f), decay: 0.05f, ratio: 1.73f, index: 2.2f, dur: 0.3);
            Noise(o, at, 0.01, 0.2f, 192 + i, FilterKind.High, 4000, attack: 0.0005f, decay: 0.003f);
            // The gaps shrink from 0.14 s by a fifth each time. Eight gaps sum to about 0.58 s
            // plus at most 0.16 s of jitter, so the last bounce starts by 0.75 s and its 0.3 s
            // fits in the 1.1 s track.
            at += 0.14 * Math.Pow(0.8, i) + rnd.Range(0, 0.02f); // bounces come quicker as they settle
        }
        return o;
    }

    private static Track ChestOpen()
    {
        var o = new Track(1.5);
        // Creaking hinge: a low buzzy tone wavering in pitch.
        Tone(o, 0, 0.55, 130, 0.4f, Wave.Saw, glideTo: 95, attack: 0.03f, release: 0.1f, vibHz: 13, vibSemis: 1.5f,
            lowpass: 1400, q: 3f);
        // The lid's knock lands at 0.5 s, just before the creak ends at 0.55 s, and the bells
        // follow from 0.6 s.
        Mix(o, Knock(0.3, [200, 470], 251, 800), 0.5);
        float[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
            Bell(o, 0.6 + i * 0.07, Midi(notes[i]), 0.3f, decay: 0.25f, ratio: 2f, index: 1.3f, dur: 0.9 - i * 0.07);
        Sparkles(o, 0.7, 0.75, 10, 252, 0.12f);
        return o;
    }

    // ------------------------------------------------------------ traffic

    /// <summary>A car going by: engine and tyres swell and fade while the pitch falls as it passes (Doppler-ish).</summary>
    private static Track CarPass(double dur, float engineHz, float shift, int seed)
    {
        var o = new Track(dur);
        // The power narrows the swell, so the car stays faint for longer and passes more suddenly:
        // a quarter of the way in, the level is 0.35 instead of 0.5. Engine and tyre layers share
        // it so that they move as one.
        Func<double, float> swell = u => MathF.Pow(Bump(u), 1.5f);
        // Splitting the shift by its square root centres the fall on engineHz, with the start
        // exactly shift times the end. For 95 Hz and 1.25 the pitch goes from about 106 to 85 Hz.
        var s = (float)Math.Sqrt(shift);
        Tone(o, 0, dur, engineHz * s, 0.5f, Wave.Saw, glideTo: engineHz / s, lowpass: engineHz * 6, q: 1.2f, vibHz: 9,
            vibSemis: 0.3f, shape: swell);
        Tone(o, 0, dur, engineHz * 2 * s, 0.15f, Wave.Square, glideTo: engineHz * 2 / s, lowpass: engineHz * 8, shape: swell);
        // The tyre noise is brightest close to the moment of passing: its cutoff starts near 900
        // Hz, is about 2565 Hz at u = 0.45, and falls to about 600 Hz at the end.
        Noise(o, 0, dur, 0.7f, seed, FilterKind.Band, q: 0.7f, shape: swell,
            cutoffAt: u => (float)(900 + 1800 * Math.Exp(-Math.Pow((u - 0.45) * 5, 2)) - 300 * u));
        return o;
    }

    private static Track Horn((double At, double Dur)[] beeps, float f1, float f2, Wave wave = Wave.Square, float lowpass = 2600)
    {
        // The track is sized by the latest end among the beeps, so their order does not matter:
        // (0, 0.14) and (0.2, 0.3) give 0.5 s plus 0.05 s. At least one beep is required, as Max
        // throws on an empty array.
        var end = beeps.Max(b => b.At + b.Dur);
        var o = new Track(end + 0.05);
        foreach (var (at, dur) in beeps)
        {
            // The two notes are detuned in opposite directions, 6 cents and -5, which makes the
            // pair beat a little like a real two-tone horn.
            Tone(o, at, dur, f1, 0.4f, wave, attack: 0.008f, release: 0.03f, lowpass: lowpass, q: 1.4f, detuneCents: 6);
            Tone(o, at, dur, f2, 0.35f, wave, attack: 0.008f, release: 0.03f, lowpass: lowpass, q: 1.4f, detuneCents: -5);
        }
        return o;
    }

    private static Track TrainHorn()
    {
        var o = new Track(1.6);
        float[] chord = [311, 370, 466];
        // Three sustained notes together, with a slower attack than the car horns (0.06 s against
        // 0.008) and a filter that closes slightly, so the horn sounds large and distant.
        foreach (var f in chord)
            Tone(o, 0, 1.55, f, 0.3f, Wave.Saw, attack: 0.06f, release: 0.25f, lowpass: 1800, lowpassEnd: 1200, q: 1.1f,
                detuneCents: 7, vibHz: 4, vibSemis: 0.05f);
        return o;
    }

    // ------------------------------------------------------------ footsteps

    private static Track Grass(double dur, float cutoff, int seed)
    {
        // Soft: a muffled brush of noise with a faint rustle of blades on top, no sharp grains (those are gravel's).
        var o = new Track(dur + 0.04);
        // The three layers scale with cutoff, so one number sets how bright the step is: 1300
        // gives a main layer closing from 1300 to 650 Hz, a second at 780 and a rustle at 1820.
        // They use seed to seed + 2, so variants need seeds at least three apart to avoid sharing
        // noise.
        Noise(o, 0, dur, 0.8f, seed, FilterKind.Low, cutoff, cutoff * 0.5f, q: 0.6f, attack: 0.012f, decay: (float)dur * 0.35f);
        Noise(o, 0, dur, 0.4f, seed + 2, FilterKind.Low, cutoff * 0.6f, q: 0.7f, attack: 0.01f, decay: (float)dur * 0.3f);
        Noise(o, 0.02, dur * 0.7, 0.2f, seed + 1, FilterKind.Band, cutoff * 1.4f, q: 1.2f, shape: u => Bump(u) * (float)(1 - u));
        return o;
    }

    private static Track Gravel(double dur, int grains, int seed)
    {
        var o = new Track(dur + 0.05);
        var rnd = new NoiseSource(seed);
        for (var i = 0; i < grains; i++)
        {
            // The power 1.6 crowds the grains towards the start: half of them, on average, fall in
            // the first third of the step, about 0.066 s of a 0.2 s one.
            var at = dur * Math.Pow(rnd.Range(0, 1), 1.6); // most crunches right as the foot lands
            Noise(o, at, 0.02, rnd.Range(0.4f, 1f), seed + 1 + i, FilterKind.Band, rnd.Range(1800, 5500), q: 2.5f,
                attack: 0.0003f, decay: 0.004f);
        }
        // A low bed of noise joins the grains into one step. Its seed, seed + 99, stays clear of
        // the grains' seeds, which start at seed + 1, for up to 98 grains.
        Noise(o, 0, dur, 0.35f, seed + 99, FilterKind.Low, 900, q: 0.7f, attack: 0.004f, decay: (float)dur * 0.3f);
        return o;
    }

    // ------------------------------------------------------------ ambient loops

    private static Track RiverLoop()
    {
        const double overlap = 0.5;
        // The track wraps, so a bubble placed near the end carries on at the start instead of
        // being cut off at the join.
        var o = new Track(6.0, wrap: true);
        Bed(o, 0.8f, 631, FilterKind.Low, 500, 0.7f, overlap);
        // Dividing t by o.Seconds ties the swell to the position in the loop rather than to
        // absolute time.
        Bed(o, 0.45f, 632, FilterKind.Band, 1300, 0.8f, overlap,
            swell: t => 0.7f + 0.3f * Sin(t / o.Seconds * 3), cutoffAt: u => 1200 + 300 * Sin(u * 2.3));
        var rnd = new NoiseSource(633);
        // Bubbles are scattered over the whole loop, each a short quiet tone whose pitch rises by
        // 70%.
        for (var i = 0; i < 22; i++)
        {
            var f = rnd.Range(280, 750);
            Tone(o, rnd.Range(0, (float)o.Seconds), 0.09, f, rnd.Range(0.05f, 0.12f), Wave.Sine, glideTo: f * 1.7f,
                attack: 0.004f, decay: 0.03f);
        }
        return o;
    }

    private static Track StreetLoop()
    {
        const double overlap = 0.5;
        // Wrapping is needed here: the last car starts at 6.6 s and lasts 2.2 s, so its final 0.8
        // s is heard at the start of the loop.
        var o = new Track(8.0, wrap: true);
        Bed(o, 0.9f, 641, FilterKind.Low, 180, 0.8f, overlap);
        Bed(o, 0.25f, 642, FilterKind.Band, 700, 0.6f, overlap, swell: t => 0.6f + 0.4f * Sin(t / o.Seconds * 2));
        // Distant cars drifting by, and once a faint horn far away.
        (double At, float Hz)[] cars = [(0.4, 70), (2.6, 95), (4.9, 60), (6.6, 85)];
        // Seeds 650, 660, 670 and 680 give each car its own tyre noise, and the low gain of 0.22
        // puts them in the distance behind the louder G6_CarPass effects.
        for (var i = 0; i < cars.Length; i++)
            Mix(o, CarPass(2.2, cars[i].Hz, 1.15f, 650 + 10 * i), cars[i].At, 0.22f);
        // Two beeps between 3.7 and 4.2 s, fainter than the cars at a gain of 0.05 and with a
        // lower cutoff than the default 2600, so they seem far away.
        Mix(o, Horn([(0, 0.2), (0.26, 0.3)], 415, 523, lowpass: 1200), 3.7, 0.05f);
        return o;
    }
}
