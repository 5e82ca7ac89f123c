/*
 * Checks the samples SoundSynth produces for the listed effects and the music: their length,
 * loudness, quiet ends and, for the looped ones, the join from end to start. The last test checks
 * the bytes ToWav writes for four known samples.
 */
using Lumora.Desktop.Audio;
using Lumora.Ui.Art;
using Xunit;

namespace Lumora.Tests.Desktop;

public class SoundSynthTests
{
    [Fact]
    public void Every_effect_is_exactly_its_listed_length_audible_in_range_and_without_clicks_at_its_ends()
    {
        foreach (var (name, length) in GameSounds.Effects)
        {
            var samples = SoundSynth.Effect(name, length);

            Assert.True(samples.Length == (int)MathF.Round(length * SoundSynth.Rate), $"{name}: {samples.Length} samples for {length} s");
            Assert.True(samples.Max(MathF.Abs) is > 0.05f and <= 1f, $"{name} is silent or clips");
            // The rain is a loop and need not start or end near zero; its seam is tested below
            // instead.
            if (name != "Rain")
            {
                Assert.True(MathF.Abs(samples[0]) < 0.05f && MathF.Abs(samples[^1]) < 0.05f, $"{name} starts or ends with a click");
            }
        }
    }

    [Fact]
    public void The_rain_loop_and_the_music_run_on_from_their_end_into_their_start()
    {
        foreach (var (name, samples) in new[] { ("Rain", SoundSynth.Effect("Rain", GameSounds.Get("Rain")!.Length)), ("music", SoundSynth.Music(GameSounds.MusicLength)) })
        {
            var jump = MathF.Abs(samples[^1] - samples[0]);
            var steps = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).OrderBy(x => x).ToArray();
            // The jump at the seam is judged against the sound's own steps between neighbouring
            // samples. The sorted list is read at 99.9 %, so of 10,000 steps about ten lie above
            // the limit and a few rare peaks cannot loosen it.
            var largeStep = steps[(int)(steps.Length * 0.999)];
            Assert.True(jump <= largeStep, $"{name}: a seam of {jump} where 999 steps in 1000 are below {largeStep}");
        }

        Assert.Equal((int)MathF.Round(GameSounds.MusicLength * SoundSynth.Rate), SoundSynth.Music(GameSounds.MusicLength).Length);
    }

    [Fact]
    public void Different_sounds_do_not_sound_the_same()
    {
        var a = SoundSynth.Effect("Lumora", 0.22f);
        var b = SoundSynth.Effect("Swap", 0.2f);
        var c = SoundSynth.Effect("Button", 0.15f);
        // Comparing equal counts keeps the different lengths from deciding the result, as long as
        // each sound has 6000 samples.
        Assert.NotEqual(a.Take(6000), b.Take(6000));
        Assert.NotEqual(b.Take(6000), c.Take(6000));
    }

    [Fact]
    public void A_wav_file_carries_every_sample_as_sixteen_bit_mono()
    {
        var wav = SoundSynth.ToWav([0f, 1f, -1f, 0.5f]);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header, then two bytes for each of the four samples. They start at byte 44, so
        // 1 is read at 46 and -1 at 48, and both scale by 32767.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(SoundSynth.Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
    }
}
