/*
 * Synthesizes the game's sound effects as arrays of float samples. Make resolves a clip name to a
 * base sound through the alias table, ignoring case, and calls that sound's builder, with Blip as
 * the fallback. The builders mix sine waves with noise sample by sample, shape the result with
 * Envelope or an exponential decay, and finish in Normalize, which sets the loudness. Noise comes
 * from Rng with a fixed seed per builder, so a name gives the same samples each time. Nothing is
 * cached here, so a caller that plays a clip repeatedly should keep the array.
 */
namespace Desktop.Audio;

/// <summary>
/// Every sound the game plays, made in code at start-up: mono samples at <see cref="SampleRate"/>,
/// soft (peaks well below full scale) and short. The engine is a seamless loop whose pitch the game
/// follows with the speed.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Durations below are in seconds and follow this rate, but the noise filters' cutoffs are
    /// fractions applied per sample, so another rate would also change the colour of the noise.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>The loudest a clip gets (about -8 dB), so nothing is harsh.</summary>
    public const float Peak = 0.4f;

    /// <summary>The clip names the game uses, with the other names scenes may give them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["engine"] = "engine",
        ["engine_loop"] = "engine",
        ["propeller"] = "engine",
        ["jet"] = "jet",
        ["screech"] = "screech",
        ["tyres"] = "screech",
        ["skid"] = "screech",
        ["splash"] = "splash",
        ["water"] = "splash",
        ["gear"] = "gear",
        ["landinggear"] = "gear",
        ["landing_gear"] = "gear",
        ["click"] = "click",
        ["button"] = "click",
        ["tap"] = "click",
        ["chime"] = "chime",
        ["ring"] = "chime",
        ["checkpoint"] = "chime",
        ["coin"] = "chime",
        ["explosion"] = "explosion",
        ["crash"] = "explosion",
        ["blast"] = "explosion",
        ["knock"] = "knock",
        ["thud"] = "knock",
        ["stall"] = "stall",
        ["warning"] = "stall",
    };

    /// <summary>The base sound a clip name stands for, or null for a name the game does not know.</summary>
    public static string? BaseName(string clip) => Aliases.TryGetValue(clip, out var b) ? b : null;

    /// <summary>The samples of a clip name (an unknown name gets a soft blip).</summary>
    public static float[] Make(string clip) => BaseName(clip) switch
    {
        "engine" => Engine(90f, 0.32f, false),
        "jet" => Engine(120f, 0.3f, true),
        "screech" => Screech(),
        "splash" => Splash(),
        "gear" => Gear(),
        "click" => Click(),
        "chime" => Chime(),
        "explosion" => Explosion(),
        "knock" => Knock(),
        "stall" => Stall(),
        _ => Blip(),
    };

    /// <summary>A two-second loop: whole cycles of every partial, the noise cross-faded over the seam.</summary>
    private static float[] Engine(float fundamental, float level, bool jet)
    {
        // Two seconds makes the half-frequency partial close on itself for any whole-number
        // fundamental: 90 Hz gives 45 Hz, which is 90 full cycles. A fractional fundamental could
        // leave a click at the seam.
        var n = SampleRate * 2;
        var s = new float[n];
        var rng = new Rng(7);
        // Makes a quarter second more noise than the loop needs; that tail is what gets blended
        // into the head.
        var noise = FilteredNoise(n + SampleRate / 4, jet ? 0.25f : 0.06f, ref rng);
        var fade = SampleRate / 4;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var hum = MathF.Sin(MathF.Tau * fundamental * t) * 0.5f
                      + MathF.Sin(MathF.Tau * fundamental * 2f * t) * 0.25f
                      + MathF.Sin(MathF.Tau * fundamental * 3f * t) * 0.12f
                      + MathF.Sin(MathF.Tau * fundamental * 0.5f * t) * 0.2f;
            // Propeller beat: a gentle amplitude wobble of whole cycles per loop.
            var beat = 0.85f + 0.15f * MathF.Sin(MathF.Tau * 15f * t);
            // The noise of the tail is blended into the head, so the loop has no seam.
            var nz = noise[i];
            // At i = 0 only noise[n] is heard, the sample that follows noise[n - 1] at the loop's
            // end, so the noise runs on across the seam. By i = fade the head's own noise has
            // taken over.
            if (i < fade) nz = nz * (i / (float)fade) + noise[n + i] * (1f - i / (float)fade);
            s[i] = (jet ? hum * 0.35f + nz * 1.6f : hum * beat + nz * 0.6f) * level;
        }
        return Normalize(s, Peak * 0.8f);
    }

    /// <summary>
    /// A wavering high tone over bright noise; the envelope fades the last 0.25 of its 0.55
    /// seconds.
    /// </summary>
    private static float[] Screech()
    {
        var n = (int)(SampleRate * 0.55f);
        var s = new float[n];
        var rng = new Rng(3);
        var noise = FilteredNoise(n, 0.5f, ref rng);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var f = 1750f + 120f * MathF.Sin(MathF.Tau * 9f * t) - 300f * t;
            var tone = MathF.Sin(MathF.Tau * f * t) * 0.55f + MathF.Sin(MathF.Tau * f * 1.5f * t) * 0.2f;
            s[i] = (tone + noise[i] * 0.5f) * Envelope(t, 0.02f, n / (float)SampleRate, 0.25f);
        }
        return Normalize(s, Peak * 0.7f);
    }

    private static float[] Splash()
    {
        var n = (int)(SampleRate * 0.9f);
        var s = new float[n];
        var rng = new Rng(11);
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // The cutoff falls from 0.53 to about 0.05 over the clip, so the noise starts bright
            // and grows dull.
            var cutoff = 0.5f * MathF.Exp(-t * 3.5f) + 0.03f;
            lp += (rng.Next() - lp) * cutoff;
            // Draws a second random number per sample, for a pitch jitter of up to 18 Hz. It
            // shares the generator with the noise above, so adding or removing a draw changes the
            // whole splash.
            var bubbles = MathF.Sin(MathF.Tau * (400f + 900f * rng.Next01() * 0.02f + 300f * MathF.Sin(t * 40f)) * t) * 0.1f * MathF.Exp(-t * 5f);
            s[i] = (lp + bubbles) * Envelope(t, 0.01f, 0.9f, 0.6f);
        }
        return Normalize(s, Peak);
    }

    /// <summary>
    /// A motor whine for 0.6 seconds, then a clunk in the remaining 0.15.
    /// </summary>
    private static float[] Gear()
    {
        var n = (int)(SampleRate * 0.75f);
        var s = new float[n];
        var rng = new Rng(5);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var motor = t < 0.6f ? (MathF.Sin(MathF.Tau * (150f + 60f * t) * t) * 0.3f + MathF.Sin(MathF.Tau * 600f * t) * 0.05f) * Envelope(t, 0.05f, 0.6f, 0.1f) : 0f;
            // The clunk runs on its own clock, so its sine starts from zero and its decay from
            // full strength at 0.6 seconds.
            var clunkT = t - 0.6f;
            var clunk = clunkT >= 0f ? (MathF.Sin(MathF.Tau * 110f * clunkT) * 0.8f + rng.Next() * 0.3f) * MathF.Exp(-clunkT * 35f) : 0f;
            s[i] = motor + clunk;
        }
        return Normalize(s, Peak * 0.7f);
    }

    private static float[] Click()
    {
        var n = (int)(SampleRate * 0.05f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // No envelope is needed: after 0.05 seconds the two decays are down to about 0.0003
            // and 0.011.
            s[i] = MathF.Sin(MathF.Tau * 1800f * t) * MathF.Exp(-t * 160f) + MathF.Sin(MathF.Tau * 900f * t) * 0.4f * MathF.Exp(-t * 90f);
        }
        return Normalize(s, Peak * 0.6f);
    }

    private static float[] Chime()
    {
        var n = (int)(SampleRate * 0.9f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var first = Bell(t, 880f);
            // The second, higher note enters 0.09 seconds later, while the first still rings.
            var second = t > 0.09f ? Bell(t - 0.09f, 1318.5f) : 0f;
            s[i] = first * 0.6f + second * 0.7f;
        }
        return Normalize(s, Peak * 0.8f);

        // The ratios 2.01 and 3.02 are slightly off whole multiples, so the partials drift against
        // each other like those of a bell. The last factor is a 2.5 ms ramp that softens the
        // strike.
        static float Bell(float t, float f) =>
            (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2.01f * t) + 0.1f * MathF.Sin(MathF.Tau * f * 3.02f * t)) * MathF.Exp(-t * 5f) * MathF.Min(1f, t * 400f);
    }

    private static float[] Explosion()
    {
        var n = (int)(SampleRate * 1.6f);
        var s = new float[n];
        var rng = new Rng(13);
        float lp1 = 0f, lp2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var cutoff = 0.12f * MathF.Exp(-t * 2.5f) + 0.01f;
            lp1 += (rng.Next() - lp1) * cutoff;
            // A second pass through the same filter cuts the highs more steeply than one pass,
            // leaving a rumble.
            lp2 += (lp1 - lp2) * cutoff;
            // The frequency factor itself depends on t, so the pitch heard is the slope of the
            // whole phase, 55 - 40t: at half a second it is 35 Hz, not 45.
            var boom = MathF.Sin(MathF.Tau * (55f - 20f * t) * t) * MathF.Exp(-t * 4f);
            s[i] = (lp2 * 3f + boom * 0.6f) * Envelope(t, 0.005f, 1.6f, 1.2f);
        }
        return Normalize(s, Peak);
    }

    private static float[] Knock()
    {
        var n = (int)(SampleRate * 0.14f);
        var s = new float[n];
        var rng = new Rng(17);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            // The noise dies three times as fast as the 210 Hz body, so it is heard only as the
            // impact.
            s[i] = MathF.Sin(MathF.Tau * 210f * t) * MathF.Exp(-t * 40f) + rng.Next() * 0.3f * MathF.Exp(-t * 120f);
        }
        return Normalize(s, Peak * 0.7f);
    }

    /// <summary>The stall warning: two short falling tones, soft but hard to miss.</summary>
    private static float[] Stall()
    {
        var n = (int)(SampleRate * 0.36f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var f = t < 0.18f ? 988f : 740f;
            // Restarts the envelope's clock for the second tone.
            var local = t < 0.18f ? t : t - 0.18f;
            // Each tone ends after 0.16 of its 0.18 seconds, leaving a short gap. The phase still
            // follows t, and its jump at 0.18 falls where the envelope is zero, so it makes no
            // click.
            s[i] = MathF.Sin(MathF.Tau * f * t) * Envelope(local, 0.01f, 0.16f, 0.04f);
        }
        return Normalize(s, Peak * 0.6f);
    }

    /// <summary>
    /// What an unknown name gets: a fading 660 Hz tone with a 3 ms ramp at the start, and the
    /// lowest peak of the clips, 0.2.
    /// </summary>
    private static float[] Blip()
    {
        var n = (int)(SampleRate * 0.12f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            s[i] = MathF.Sin(MathF.Tau * 660f * t) * MathF.Exp(-t * 30f) * MathF.Min(1f, t * 300f);
        }
        return Normalize(s, Peak * 0.5f);
    }

    /// <summary>Attack, then hold, then a release ending exactly at <paramref name="length"/>.</summary>
    private static float Envelope(float t, float attack, float length, float release)
    {
        // With attack 0.02, length 0.55 and release 0.25, t = 0.01 gives 0.5, t = 0.2 gives 1 and
        // t = 0.425 gives 0.5. Past the length the result stays 0.
        if (t < attack) return t / attack;
        var untilEnd = length - t;
        return untilEnd < release ? MathF.Max(0f, untilEnd / release) : 1f;
    }

    /// <summary>
    /// A one-pole low-pass: each output moves the given fraction of the way towards a new random
    /// value, so a smaller cutoff sounds duller and quieter. The generator is passed by reference
    /// because it is a struct; a copy would leave the caller's state unadvanced.
    /// </summary>
    private static float[] FilteredNoise(int n, float cutoff, ref Rng rng)
    {
        var s = new float[n];
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            lp += (rng.Next() - lp) * cutoff;
            s[i] = lp;
        }
        return s;
    }

    /// <summary>
    /// Scales the array in place and returns the same one. A loudest sample of 0.8 with a peak of
    /// 0.4 halves everything, so the weights in the builders set only the balance between parts,
    /// not the final volume.
    /// </summary>
    private static float[] Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        // Silence is returned as it is, which avoids dividing by zero.
        if (max <= 0f) return s;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>
    /// A small xorshift generator, repeatable from its seed.
    /// </summary>
    private struct Rng
    {
        private uint _state;

        /// <summary>
        /// The multiplication spreads small seeds over the 32 bits, wrapping on overflow, and the
        /// added 1 turns seed 0 into state 1. A state of 0 would stay 0 for good.
        /// </summary>
        public Rng(uint seed) => _state = seed * 2654435761u + 1u;

        /// <summary>-1..1</summary>
        public float Next() => Next01() * 2f - 1f;

        public float Next01()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // Takes the low 24 bits, which a float holds exactly, so the result can be 0 but stays
            // below 1.
            return (_state & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
