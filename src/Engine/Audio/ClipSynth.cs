/*
 * Turns a clip name into mono samples by arithmetic alone. Synthesize hashes the name into a seed,
 * picks a recipe from the words in the name and runs that recipe's generator, which fills a buffer
 * where sample i stands for i / rate seconds. Generators leave their output at whatever level it
 * comes to; Synthesize then fades the edges of effects and scales the peak, in that order, so the
 * peak is measured on the faded samples. Each call makes its own buffer and noise source, so calls
 * share no changing state.
 */
namespace Kelvaron.Engine;

/// <summary>Which synthesis a clip name picks.</summary>
public enum ClipRecipe
{
    Hit,
    Slash,
    Coin,
    Click,
    Explosion,
    Jump,
    Dash,
    LevelUp,
    Ui,
    Music,

    /// <summary>A short tone whose pitch, length and timbre come from the name's hash.</summary>
    Tone,
}

/// <summary>
/// Makes clips from names: short tones and noise envelopes for effects, simple chord loops for music.
/// Everything is seeded from the name, so a name always sounds the same.
/// </summary>
public static class ClipSynth
{
    // Earlier entries win: "ui_click" is a click, "levelup_jingle" a level-up.
    private static readonly (string Word, ClipRecipe Recipe)[] Words =
    {
        ("bgm", ClipRecipe.Music), ("music", ClipRecipe.Music), ("theme", ClipRecipe.Music), ("loop", ClipRecipe.Music),
        ("levelup", ClipRecipe.LevelUp), ("level_up", ClipRecipe.LevelUp),
        ("explosion", ClipRecipe.Explosion), ("explode", ClipRecipe.Explosion),
        ("slash", ClipRecipe.Slash), ("hit", ClipRecipe.Hit), ("coin", ClipRecipe.Coin), ("gold", ClipRecipe.Coin),
        ("click", ClipRecipe.Click), ("jump", ClipRecipe.Jump), ("dash", ClipRecipe.Dash), ("ui", ClipRecipe.Ui),
    };

    /// <summary>
    /// Matches a word anywhere in the name, ignoring case, so short words also catch longer ones:
    /// "White" contains "hit" and becomes a Hit, "build" contains "ui" and becomes a Ui.
    /// </summary>
    public static ClipRecipe RecipeFor(string name)
    {
        foreach (var (word, recipe) in Words)
        {
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return recipe;
        }
        return ClipRecipe.Tone;
    }

    public static AudioClip Synthesize(string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        uint seed = Hash(name);
        var rng = new Noise(seed);
        var recipe = RecipeFor(name);
        float[] s = recipe switch
        {
            ClipRecipe.Hit => Hit(sampleRate, rng),
            ClipRecipe.Slash => Slash(sampleRate, rng),
            ClipRecipe.Coin => Coin(sampleRate),
            ClipRecipe.Click => Click(sampleRate),
            ClipRecipe.Explosion => Explosion(sampleRate, rng),
            ClipRecipe.Jump => Sweep(sampleRate, 0.22f, 280f, 720f),
            ClipRecipe.Dash => Dash(sampleRate, rng),
            ClipRecipe.LevelUp => LevelUp(sampleRate),
            ClipRecipe.Ui => Ui(sampleRate),
            ClipRecipe.Music => Music(sampleRate, seed),
            _ => Tone(sampleRate, seed),
        };
        // Music is left unfaded because a fade would put an audible dip at each repeat of the
        // loop.
        if (recipe != ClipRecipe.Music) FadeEdges(s, sampleRate);
        // The peak is fixed here, so the factors inside a recipe set only the balance between its
        // parts, not the clip's final loudness.
        Normalize(s, recipe == ClipRecipe.Music ? 0.5f : 0.8f);
        return new AudioClip(name, s, sampleRate, recipe == ClipRecipe.Music);
    }

    /// <summary>FNV-1a: stable across runs, unlike string.GetHashCode.</summary>
    internal static uint Hash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= c;
            // Relies on unsigned overflow wrapping modulo 2^32. Changing the hash changes the
            // noise, the tones and the music's key for existing names.
            h *= 16777619;
        }
        return h;
    }

    /// <summary>
    /// Truncates to whole samples (0.18 s at 22050 Hz gives 3969) but keeps at least one, so a very
    /// low rate never yields an empty clip.
    /// </summary>
    private static float[] Buffer(int rate, float seconds) => new float[Math.Max(1, (int)(rate * seconds))];

    /// <summary>
    /// Rises linearly from 0 to 1 over the attack, then falls exponentially with decay as its time
    /// constant: one decay after the attack it is at about 0.37. It never quite reaches 0, so a
    /// cut-off tail relies on FadeEdges.
    /// </summary>
    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static float[] Hit(int rate, Noise rng)
    {
        var s = Buffer(rate, 0.18f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float f = 160f - 90f * t / 0.18f;
            // Phase counts cycles and is summed per sample because the pitch falls from 160 to 70
            // Hz. Using t * f instead would sweep twice as fast, reaching -20 Hz at the end.
            phase += f / rate;
            s[i] = MathF.Sin(phase * MathF.Tau) * Env(t, 0.002f, 0.05f) + rng.Next() * 0.7f * Env(t, 0.001f, 0.02f);
        }
        return s;
    }

    private static float[] Slash(int rate, Noise rng)
    {
        var s = Buffer(rate, 0.24f);
        float prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float n = rng.Next();
            float high = n - prev; // a first difference keeps the hiss and drops the rumble
            prev = n;
            // Squared below, this half sine gives a swell that is 0 at the start, peaks at 0.12 s
            // and returns to about 0.
            float shape = MathF.Sin(MathF.PI * Math.Min(1f, t / 0.24f));
            s[i] = high * shape * shape;
        }
        return s;
    }

    private static float[] Coin(int rate)
    {
        var s = Buffer(rate, 0.32f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float f = t < 0.07f ? 988f : 1319f;
            // The second note measures its envelope from its own start, so it gets a fresh attack
            // from 0, which also hides the phase jump between the two pitches.
            float start = t < 0.07f ? 0 : 0.07f;
            s[i] = Square(t * f, 0.35f) * 0.6f * Env(t - start, 0.002f, 0.09f);
        }
        return s;
    }

    private static float[] Click(int rate)
    {
        var s = Buffer(rate, 0.05f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            s[i] = MathF.Sin(t * 1400f * MathF.Tau) * Env(t, 0.001f, 0.012f);
        }
        return s;
    }

    private static float[] Ui(int rate)
    {
        var s = Buffer(rate, 0.1f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            // Glides from 660 Hz up to 880 Hz over the 0.1 s.
            phase += (660f + 2200f * t) / rate;
            s[i] = MathF.Sin(phase * MathF.Tau) * Env(t, 0.004f, 0.035f);
        }
        return s;
    }

    private static float[] Explosion(int rate, Noise rng)
    {
        var s = Buffer(rate, 0.9f);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            // The coefficient falls from 0.27 to about 0.05 over the clip. It applies per sample,
            // so the same values sound brighter at a higher sample rate.
            float cutoff = 0.25f * MathF.Exp(-t * 2.5f) + 0.02f;
            low += (rng.Next() - low) * cutoff; // one-pole low-pass that darkens as the blast fades
            s[i] = low * Env(t, 0.005f, 0.28f);
        }
        return s;
    }

    private static float[] Dash(int rate, Noise rng)
    {
        var s = Buffer(rate, 0.28f);
        float band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            // The same kind of low-pass as in Explosion, but opening: the coefficient grows from
            // 0.08 to 0.22, so the noise brightens as it goes.
            band += (rng.Next() - band) * (0.08f + 0.5f * t);
            s[i] = band * MathF.Sin(MathF.PI * t / 0.28f);
        }
        return s;
    }

    private static float[] Sweep(int rate, float seconds, float from, float to)
    {
        var s = Buffer(rate, seconds);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            // Moves linearly from one pitch to the other; the sine and the square share this
            // phase, so they stay in step.
            phase += (from + (to - from) * t / seconds) / rate;
            s[i] = (MathF.Sin(phase * MathF.Tau) * 0.8f + Square(phase, 0.5f) * 0.2f) * Env(t, 0.005f, 0.09f);
        }
        return s;
    }

    private static float[] LevelUp(int rate)
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        var s = Buffer(rate, 0.75f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            // Notes start every 0.11 s and the cap lets the last one ring out: t = 0.25 gives note
            // 2 at local 0.03, while t = 0.6 would give 5 and is held at note 3 with local 0.27.
            int n = Math.Min(notes.Length - 1, (int)(t / 0.11f));
            float local = t - n * 0.11f;
            float decay = n == notes.Length - 1 ? 0.25f : 0.08f;
            s[i] = (MathF.Sin(t * notes[n] * MathF.Tau) + 0.3f * Square(t * notes[n], 0.25f)) * Env(local, 0.004f, decay);
        }
        return s;
    }

    private static float[] Tone(int rate, uint seed)
    {
        // Different parts of the hash set length (0.08 to 0.30 s), pitch (0 to 23 semitones above
        // 220 Hz) and waveform. Seed 0x00010C80 gives about 0.19 s, 268 % 24 = 4 semitones or
        // about 277 Hz, and the square wave.
        float seconds = 0.08f + (seed & 0xFF) / 255f * 0.22f;
        float freq = 220f * MathF.Pow(2f, ((seed >> 8) % 24) / 12f);
        int timbre = (int)((seed >> 16) % 3);
        var s = Buffer(rate, seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / rate;
            float x = t * freq;
            float w = timbre switch
            {
                0 => MathF.Sin(x * MathF.Tau),
                1 => Square(x, 0.5f) * 0.6f,
                _ => 2f * (x - MathF.Floor(x + 0.5f)) * 0.6f,
            };
            s[i] = w * Env(t, 0.003f, seconds * 0.35f);
        }
        return s;
    }

    /// <summary>Four bars of a soft chord loop; a whole number of beats so it loops without a seam.</summary>
    private static float[] Music(int rate, uint seed)
    {
        const float bpm = 96f;
        float beat = 60f / bpm;
        int beatsPerBar = 4, bars = 4;
        // Truncated to whole samples (13781 at 22050 Hz), and the beat and bar positions below are
        // counted from it in integers, so they cannot drift from the buffer's length.
        int samplesPerBeat = (int)(rate * beat);
        var s = new float[samplesPerBeat * beatsPerBar * bars];
        float root = 110f * MathF.Pow(2f, (seed % 7) / 12f);
        // Minor-ish progression in semitones from the root: i – VI – III – VII.
        int[][] chords = { new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { 3, 7, 10 }, new[] { -2, 2, 5 } };
        // Taken from the real buffer length rather than 16 × beat, since the truncation makes the
        // loop slightly shorter and Q must fit whole cycles into what is actually played.
        float loopSeconds = (float)s.Length / rate;
        // Every frequency is a whole number of cycles per loop, so the end meets the start without a click.
        float Q(float f) => MathF.Round(f * loopSeconds) / loopSeconds;
        for (int i = 0; i < s.Length; i++)
        {
            int beatIndex = i / samplesPerBeat;
            int bar = beatIndex / beatsPerBar;
            float tb = (float)(i % samplesPerBeat) / rate;
            float t = (float)i / rate;
            var chord = chords[bar % chords.Length];
            float pad = 0;
            foreach (var semis in chord) pad += MathF.Sin(t * Q(root * 2f * MathF.Pow(2f, semis / 12f)) * MathF.Tau);
            // Chords change at bar lines; a short swell keeps the change from clicking.
            float tBar = (float)(i % (samplesPerBeat * beatsPerBar)) / rate, barSeconds = beat * beatsPerBar;
            pad *= 0.12f * Math.Min(1f, Math.Min(tBar, barSeconds - tBar) / 0.04f);
            float bass = MathF.Sin(t * Q(root * MathF.Pow(2f, chord[0] / 12f)) * MathF.Tau) * 0.35f * Env(tb, 0.01f, 0.35f);
            // Arpeggio on eighth notes through the chord, an octave up.
            int eighth = (int)(tb / (beat / 2));
            // The step counts on across bar lines instead of restarting, so bar 1 opens on step 8,
            // 8 % 3 = 2, the chord's top note.
            int note = chord[(beatIndex * 2 + eighth) % chord.Length];
            float te = tb - eighth * beat / 2;
            float arp = MathF.Sin(t * Q(root * 4f * MathF.Pow(2f, note / 12f)) * MathF.Tau) * 0.18f * Env(te, 0.005f, 0.12f);
            s[i] = pad + bass + arp;
        }
        return s;
    }

    /// <summary>
    /// x is in cycles, not radians; duty is the share of each cycle spent at +1.
    /// </summary>
    private static float Square(float x, float duty) => x - MathF.Floor(x) < duty ? 1f : -1f;

    private static void FadeEdges(float[] s, int rate)
    {
        // The quarter-length cap keeps the two fades from overlapping in a very short clip. When n
        // comes to 0 the loop does not run, so i / n never divides by zero.
        int n = Math.Min(s.Length / 4, rate / 400); // 2.5 ms: no click at either end
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, MathF.Abs(v));
        // A practically silent buffer stays as it is; dividing by so small a peak would blow
        // rounding residue up to full level, or divide by zero.
        if (max < 1e-6f) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>A tiny xorshift noise source so each name's noise is its own and repeatable.</summary>
    private sealed class Noise(uint seed)
    {
        /// <summary>
        /// Xorshift can never leave a state of 0, so a zero seed is replaced; from any other start
        /// the state never becomes 0.
        /// </summary>
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // Maps the low 24 bits, which a float holds exactly, to -1 up to just under 1: 0 gives
            // -1 and 0x800000 gives 0.
            return (_state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }
}
