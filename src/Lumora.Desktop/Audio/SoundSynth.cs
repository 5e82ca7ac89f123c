/*
 * Synthesises sounds by adding notes and filtered noise into a float buffer, then packs such a
 * buffer as a WAV file. Effect picks a recipe by name and Music composes a loop; both size the
 * buffer with SampleCount, let Tone, Noise, Sweep, Chime or Rain write into it, and end with
 * Finish, which tames the peak. ToWav is a separate step that the caller applies to the result.
 * Each call owns its buffer and its Random and no mutable state is shared, which lets
 * RaylibAudio.Make run many calls on workers at once.
 */
using Lumora.Ui.Art;

namespace Lumora.Desktop.Audio;

/// <summary>
/// Every sound of the game made from oscillators and noise at start-up, each exactly as long as the
/// game says it is (the game waits length + 0.1 s after some of them).
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Samples per second, used for every conversion from seconds and for the WAV header. The
    /// filters in Noise, Sweep and Rain step once per sample, so another rate would change their
    /// timbre as well as the buffer sizes.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>Samples in [-1, 1]; the length is the listed length to the nearest sample.</summary>
    public static float[] Effect(string name, float length)
    {
        var n = SampleCount(length);
        var b = new float[n];
        // The seed is folded from the characters because string.GetHashCode differs between
        // processes; a name therefore gets the same noise and random pitches on every run.
        var rng = new Random(name.Aggregate(17, (h, c) => (h * 31) + c));
        switch (name)
        {
            case "Error":
                Tone(b, 0f, 0.16f, t => 220f, Wave.Square, 0.22f, 0.005f, 0.12f);
                Tone(b, 0.16f, 0.19f, t => 165f, Wave.Square, 0.22f, 0.005f, 0.15f);
                break;
            case "Lumora":
                // The pitch climbs from 520 to 1420 Hz in the first 0.05 s and then holds, as the
                // Min stops the ramp at 1.
                Tone(b, 0f, length, t => 520f + (900f * MathF.Min(t / 0.05f, 1f)), Wave.Sine, 0.5f, 0.002f, 0.12f);
                Tone(b, 0.01f, length - 0.01f, t => 2100f, Wave.Sine, 0.12f, 0.002f, 0.07f);
                break;
            case "Honey":
                // Falls 400 Hz per second from 320 Hz, with a wobble of 20 Hz either way about 9.5
                // times a second.
                Tone(b, 0f, length, t => 320f - (160f * t / 0.4f) + (20f * MathF.Sin(t * 60f)), Wave.Sine, 0.45f, 0.01f, 0.25f);
                break;
            case "Syrup":
                Noise(b, 0f, length, rng, 0.25f, 0.005f, 0.2f, 0.08f);
                Tone(b, 0f, length, t => 420f * MathF.Exp(-t * 4f), Wave.Sine, 0.35f, 0.005f, 0.25f);
                break;
            case "Ice":
                Noise(b, 0f, 0.08f, rng, 0.35f, 0.001f, 0.04f, 0.6f);
                // Six pings start 45 ms apart, the last at 0.225 s, and each is shortened by its
                // own offset so that they all end with the clip. Their pitches come from the
                // generator the noise above has already drawn from, so changing that burst's
                // length changes them too.
                for (var k = 0; k < 6; k++)
                {
                    var f = 1800f + (rng.NextSingle() * 2600f);
                    Tone(b, k * 0.045f, length - (k * 0.045f), _ => f, Wave.Sine, 0.14f, 0.001f, 0.09f);
                }

                break;
            case "Chocolate":
                // Cracks of 80 ms start every 60 ms, so neighbours overlap by 20 ms and add up.
                for (var k = 0; k < 5; k++)
                {
                    Noise(b, k * 0.06f, 0.08f, rng, 0.4f, 0.001f, 0.03f, 0.15f);
                }

                Tone(b, 0f, length, t => 140f, Wave.Triangle, 0.25f, 0.005f, 0.15f);
                break;
            case "Marshmallow":
                Noise(b, 0f, length, rng, 0.3f, 0.02f, 0.12f, 0.04f);
                Tone(b, 0f, length, t => 260f + (80f * t), Wave.Sine, 0.3f, 0.02f, 0.15f);
                break;
            case "LineVerticalHorizontal":
                Sweep(b, 0f, length, rng, 0.35f);
                // Rises by 4000 Hz per second: 300 Hz at the start, 2700 Hz after 0.6 s.
                Tone(b, 0f, length, t => 300f + (2400f * t / 0.6f), Wave.Triangle, 0.2f, 0.005f, 0.35f);
                break;
            case "CandyWrap":
                Tone(b, 0f, length, t => 130f * MathF.Exp(-t * 3.5f) + 35f, Wave.Sine, 0.7f, 0.002f, 0.35f);
                Noise(b, 0f, length, rng, 0.35f, 0.002f, 0.2f, 0.12f);
                break;
            case "ColorBomb":
                foreach (var (i, f) in new[] { 523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f, 1568f }.Select((f, i) => (i, f)))
                {
                    Tone(b, i * 0.09f, length - (i * 0.09f), _ => f, Wave.Sine, 0.2f, 0.004f, 0.3f);
                }

                Sweep(b, 0f, length, rng, 0.18f);
                break;
            case "CandyFalling":
                Tone(b, 0f, length, t => 300f * MathF.Exp(-t * 6f) + 120f, Wave.Sine, 0.4f, 0.002f, 0.07f);
                break;
            case "Falling":
                Tone(b, 0f, length, t => 420f * MathF.Exp(-t * 6f) + 160f, Wave.Sine, 0.35f, 0.002f, 0.07f);
                break;
            case "Collectable":
                Chime(b, [783.99f, 987.77f, 1318.5f], 0.1f, length, 0.25f);
                break;
            case "ChocolateExpand":
                Tone(b, 0f, length, t => 110f + (60f * MathF.Sin(t * 18f)), Wave.Triangle, 0.35f, 0.03f, 0.2f);
                Noise(b, 0f, length, rng, 0.12f, 0.03f, 0.2f, 0.05f);
                break;
            case "BoosterAward":
                Chime(b, [1046.5f, 1318.5f, 1568f, 2093f], 0.06f, length, 0.2f);
                break;
            case "ReachedGoal":
                Chime(b, [659.25f, 987.77f], 0.14f, length, 0.3f);
                break;
            case "StarProgressBar":
                Chime(b, [1318.5f, 1975.5f], 0.05f, length, 0.28f);
                // The sparkles start between 0.05 and 0.4 s and last 0.12 s each; Tone drops
                // whatever would fall past the end of the buffer.
                for (var k = 0; k < 8; k++)
                {
                    var f = 2500f + (rng.NextSingle() * 2500f);
                    Tone(b, 0.05f + (k * 0.05f), 0.12f, _ => f, Wave.Sine, 0.05f, 0.001f, 0.05f);
                }

                break;
            case "ComplimentText":
                Chime(b, [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f, length, 0.26f);
                break;
            case "Button":
                Tone(b, 0f, length, t => 900f - (300f * t / 0.15f), Wave.Sine, 0.4f, 0.001f, 0.04f);
                break;
            case "CoinsPopButton":
                Chime(b, [1975.5f, 2637f], 0.08f, length, 0.22f);
                break;
            case "BuyPopButton":
                Chime(b, [1318.5f, 1760f, 2637f], 0.07f, length, 0.22f);
                Noise(b, 0f, 0.05f, rng, 0.2f, 0.001f, 0.02f, 0.5f);
                break;
            case "Rain":
                Rain(b, rng);
                break;
            case "Win":
                // The run is given 0.8 s instead of the clip's length, so it dies away under the
                // chord that enters at 0.45 s and lasts to the end.
                Chime(b, [523.25f, 659.25f, 783.99f], 0.14f, 0.8f, 0.24f);
                foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
                {
                    Tone(b, 0.45f, length - 0.45f, _ => f, Wave.Triangle, 0.14f, 0.02f, 0.6f);
                }

                break;
            case "Lose":
                foreach (var (i, f) in new[] { 392f, 349.23f, 311.13f, 261.63f }.Select((f, i) => (i, f)))
                {
                    Tone(b, i * 0.28f, length - (i * 0.28f), t => f * (1f - (0.01f * MathF.Sin(t * 30f))), Wave.Triangle, 0.25f, 0.02f, 0.35f);
                }

                break;
            case "Swap":
                Sweep(b, 0f, length, rng, 0.25f);
                break;
            default:
                // A listed name without a recipe still gets a plain beep of the right length,
                // fading faster the shorter it is.
                Tone(b, 0f, length, _ => 660f, Wave.Sine, 0.3f, 0.005f, length / 3f);
                break;
        }

        Finish(b);
        return b;
    }

    /// <summary>The looping music: a warm four-chord loop with bass and a bell melody, ending where it began.</summary>
    public static float[] Music(float length)
    {
        var n = SampleCount(length);
        var b = new float[n];
        const float beat = 0.5f;
        float[][] chords = [[261.63f, 329.63f, 392f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f]];
        float[] scale = [523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f];
        var rng = new Random(4);
        // A bar is four beats of 0.5 s, so 2 s, and only whole bars are composed: a length of 33 s
        // gives 16 bars and a last second without new notes. The chords repeat every 8 s, so a
        // multiple of that also finishes the progression before the loop restarts.
        var bars = (int)(length / (beat * 4));
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            var t0 = bar * beat * 4;
            foreach (var f in chord)
            {
                // With sustain set, the level falls in a straight line to zero at the end of the
                // bar and the decay argument has no effect.
                Tone(b, t0, beat * 4, _ => f, Wave.Triangle, 0.05f, 0.25f, 1.6f, sustain: true, wrap: true);
            }

            for (var q = 0; q < 4; q++)
            {
                Tone(b, t0 + (q * beat), beat * 0.9f, _ => chord[0] / 2f, Wave.Sine, 0.16f, 0.01f, 0.3f, wrap: true);
            }

            for (var e = 0; e < 8; e++)
            {
                // About 55% of the half-beat steps get a note. The fixed seed gives the same
                // melody each time, but an extra draw anywhere in this loop would change all that
                // follows.
                if (rng.NextSingle() < 0.55f)
                {
                    var f = scale[rng.Next(scale.Length)];
                    // A note lasts 0.6 s and steps are 0.25 s apart, so notes overlap; one on the
                    // bar's last step rings 0.35 s into the next bar, or into the start of the
                    // loop through wrap.
                    Tone(b, t0 + (e * beat / 2f), beat * 1.2f, _ => f, Wave.Sine, 0.07f, 0.004f, 0.35f, wrap: true);
                }
            }
        }

        Finish(b, 0.5f);
        return b;
    }

    public static int SampleCount(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>A 16-bit mono WAV file of the samples.</summary>
    public static byte[] ToWav(float[] samples)
    {
        using var ms = new MemoryStream(44 + (samples.Length * 2));
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: the 44-byte header less 8 is 36, plus two
        // bytes per sample. The casts below matter, since they choose how many bytes BinaryWriter
        // emits for each field.
        w.Write(36 + (samples.Length * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
        {
            // The cast drops the fraction, so 0.5 becomes 16383 and 1 becomes 32767. The clamp
            // keeps samples outside the range from wrapping round to the opposite sign.
            w.Write((short)Math.Clamp((int)(s * 32767f), -32768, 32767));
        }

        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Tone treats every value other than Square and Triangle as a sine, so a new member needs its
    /// own arm there to sound different.
    /// </summary>
    public enum Wave
    {
        Sine,
        Triangle,
        Square,
    }

    /// <summary>
    /// Adds one note to what the buffer already holds. Times are in seconds and freq receives the
    /// time since the note began. Without wrap the note is cut at the end of the buffer; with it,
    /// the rest lands at the beginning.
    /// </summary>
    private static void Tone(float[] b, float start, float dur, Func<float, float> freq, Wave wave, float amp, float attack, float decay, bool sustain = false, bool wrap = false)
    {
        var s0 = (int)(start * Rate);
        var count = (int)(dur * Rate);
        var phase = 0.0;
        for (var k = 0; k < count && (wrap || s0 + k < b.Length); k++)
        {
            var t = k / (float)Rate;
            // Phase is summed step by step, not computed as frequency times time, so a gliding
            // pitch bends without jumps in the waveform.
            phase += freq(t) / Rate;
            var p = (float)(phase % 1.0);
            var v = wave switch
            {
                Wave.Square => p < 0.5f ? 0.6f : -0.6f,
                Wave.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                _ => MathF.Sin(p * MathF.Tau),
            };
            // After the attack the level decays exponentially, reaching about 37% once decay
            // seconds have passed. The 1e-3 floor keeps the sustained branch from dividing by zero
            // when a note is no longer than its attack.
            var env = t < attack ? t / attack : sustain ? MathF.Max(0f, 1f - ((t - attack) / MathF.Max(dur - attack, 1e-3f))) : MathF.Exp(-(t - attack) / decay);
            // Every note fades out over its last few milliseconds so nothing clicks.
            var tail = Math.Clamp((dur - t) / 0.008f, 0f, 1f);
            // A looping track lets the notes of its last bar ring on into its first.
            b[(s0 + k) % b.Length] += v * amp * env * tail;
        }
    }

    private static void Noise(float[] b, float start, float dur, Random rng, float amp, float attack, float decay, float brightness)
    {
        var s0 = (int)(start * Rate);
        var count = (int)(dur * Rate);
        var lp = 0f;
        for (var k = 0; k < count && s0 + k < b.Length; k++)
        {
            var t = k / (float)Rate;
            // A one-pole low-pass: each sample moves the output by the brightness fraction towards
            // a new random value. At 1 the noise passes unfiltered, near 0 it becomes a dull
            // rumble and also quieter.
            lp += (((rng.NextSingle() * 2f) - 1f) - lp) * brightness;
            var env = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
            var tail = Math.Clamp((dur - t) / 0.008f, 0f, 1f);
            b[s0 + k] += lp * amp * env * tail * 2f;
        }
    }

    /// <summary>A whoosh: noise through a filter that opens and closes.</summary>
    private static void Sweep(float[] b, float start, float dur, Random rng, float amp)
    {
        var s0 = (int)(start * Rate);
        var count = (int)(dur * Rate);
        var lp = 0f;
        var lp2 = 0f;
        for (var k = 0; k < count && s0 + k < b.Length; k++)
        {
            // Unlike in Tone and Noise, t is the fraction of the sweep done, from 0 to 1, so the
            // shape stretches with the duration.
            var t = k / (float)count;
            var cut = 0.02f + (0.3f * MathF.Sin(t * MathF.PI));
            lp += (((rng.NextSingle() * 2f) - 1f) - lp) * cut;
            lp2 += (lp - lp2) * cut;
            // Subtracting the second low-pass from the first removes the low rumble and leaves a
            // moving band. The sine envelope is zero at both ends, so no separate attack or tail
            // is needed.
            b[s0 + k] += (lp - lp2) * amp * 3f * MathF.Sin(t * MathF.PI);
        }
    }

    private static void Chime(float[] b, float[] notes, float step, float length, float amp)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            var f = notes[i];
            var start = i * step;
            Tone(b, start, length - start, _ => f, Wave.Sine, amp, 0.003f, 0.18f);
            // A quieter overtone slightly above the octave gives the bell colour, and its shorter
            // decay lets it vanish before the note itself.
            Tone(b, start, length - start, _ => f * 2.01f, Wave.Sine, amp * 0.3f, 0.003f, 0.08f);
        }
    }

    private static void Rain(float[] b, Random rng)
    {
        // Made a little longer than the loop; the extra tail is faded in over the start, so the end runs on into the beginning.
        var fade = Rate / 5;
        var raw = new float[b.Length + fade];
        var lp = 0f;
        for (var k = 0; k < raw.Length; k++)
        {
            lp += (((rng.NextSingle() * 2f) - 1f) - lp) * 0.12f;
            raw[k] += lp * 0.35f;
        }

        for (var d = 0; d < 140; d++)
        {
            var f = 1800f + (rng.NextSingle() * 3000f);
            // Drops start within the loop's own length and may ring into the extra tail, which the
            // blend below folds back. Over its 30 ms a drop slides down to 76% of its first pitch.
            Tone(raw, rng.NextSingle() * (b.Length / (float)Rate), 0.03f, t => f * (1f - (t * 8f)), Wave.Sine, 0.06f + (rng.NextSingle() * 0.06f), 0.001f, 0.01f);
        }

        for (var k = 0; k < b.Length; k++)
        {
            if (k < fade)
            {
                var w = k / (float)fade;
                // At k = 0 the output is raw[b.Length], the sample that directly follows the
                // loop's last one, so the seam is continuous. The weights sum to 1 and reach an
                // even mix at 0.1 s.
                b[k] = (raw[k] * w) + (raw[b.Length + k] * (1f - w));
            }
            else
            {
                b[k] = raw[k];
            }
        }
    }

    /// <summary>Keeps the peak at <paramref name="peak"/> and starts and ends on silence.</summary>
    private static void Finish(float[] b, float peak = 0.85f)
    {
        var max = 1e-6f;
        foreach (var s in b)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        // Only ever turns the level down: a peak of 1.7 against 0.85 gives 0.5, while a quieter
        // buffer keeps its level, so the amplitudes in the recipes still set how loud effects are
        // relative to each other.
        var k = max > peak ? peak / max : 1f;
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = Math.Clamp(b[i] * k, -1f, 1f);
        }
    }

    /// <summary>Every effect the game lists, by name.</summary>
    public static IEnumerable<(string Name, float[] Samples)> AllEffects() =>
        GameSounds.Effects.Select(e => (e.Name, Effect(e.Name, e.Length)));
}
