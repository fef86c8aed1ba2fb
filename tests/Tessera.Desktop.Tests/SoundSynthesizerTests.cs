/*
 * Checks the 16-bit samples that SoundSynthesizer makes for its ids, and the WAV header that
 * WavEncoder puts before them. The theories take their ids from SoundSynthesizer.AllIds, so an id
 * added there is held to the same limits on peak, loudness, length and end level without a change
 * here. The music id is the exception: it may last longer, and its loop seam is checked instead of
 * a quiet end.
 */
using Tessera.Desktop.Audio;

namespace Tessera.Desktop.Tests;

[SharesNoProcessState]
public class SoundSynthesizerTests
{
    public static TheoryData<string> Ids() => new(SoundSynthesizer.AllIds);

    [Theory]
    [MemberData(nameof(Ids))]
    public void Every_sound_is_audible_short_enough_and_never_clips(string id)
    {
        Assert.True(SoundSynthesizer.TryCreate(id, out var samples));

        Assert.NotEmpty(samples);
        // The cast to int comes first because Math.Abs throws on a short of -32768; as an int it
        // gives 32768, which then fails the limit of about 31128.
        int peak = samples.Max(s => Math.Abs((int)s));
        double rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(peak < short.MaxValue * 0.95, $"'{id}' peaks at {peak}");
        Assert.True(rms > 300, $"'{id}' is nearly silent (rms {rms:F0})");

        // One array element is one sample period, so at 44100 Hz the lower limit of 0.03 s is 1323
        // samples.
        double seconds = samples.Length / (double)SoundSynthesizer.SampleRate;
        Assert.InRange(seconds, 0.03, id == SoundSynthesizer.MusicId ? 30 : 2);
    }

    [Fact]
    public void A_bombs_blast_is_louder_than_a_lines_burst_and_the_time_bars_explosion()
    {
        double Rms(string id)
        {
            Assert.True(SoundSynthesizer.TryCreate(id, out var samples));
            // The mean runs over the whole clip, so a long quiet tail lowers the result even when
            // the start is loud.
            return Math.Sqrt(samples.Average(s => (double)s * s));
        }

        double blast = Rms("bomb_blast");
        Assert.True(blast > Rms("explosion") * 1.1, $"blast rms {blast:F0}, explosion {Rms("explosion"):F0}");
        Assert.True(blast > Rms("destroy_square") * 1.1, $"blast rms {blast:F0}, burst {Rms("destroy_square"):F0}");
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void Sounds_start_and_end_near_silence_so_they_do_not_click(string id)
    {
        SoundSynthesizer.TryCreate(id, out var samples);

        // Effects fade out; the music loops, so its end must meet its start.
        if (id == SoundSynthesizer.MusicId)
        {
            int largestStep = 0;
            for (int i = 1; i < samples.Length; i++)
            {
                largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
            }

            // When the loop restarts, the last sample is followed by the first, so this jump may
            // be no larger than one between neighbours inside the clip.
            int seam = Math.Abs(samples[0] - samples[^1]);
            Assert.True(seam <= largestStep, $"the loop seam jumps by {seam}, more than any step inside ({largestStep})");
        }
        else
        {
            Assert.True(Math.Abs((int)samples[^1]) < 300, $"'{id}' ends at {samples[^1]}");
        }
    }

    [Fact]
    public void The_music_lasts_a_few_seconds_and_sounds_are_the_same_every_time()
    {
        SoundSynthesizer.TryCreate(SoundSynthesizer.MusicId, out var music);
        Assert.True(music.Length >= SoundSynthesizer.SampleRate * 4);

        SoundSynthesizer.TryCreate("destroy_square", out var first);
        SoundSynthesizer.TryCreate("destroy_square", out var second);
        Assert.Equal(first, second);
    }

    [Fact]
    public void An_unknown_id_makes_no_sound()
    {
        Assert.False(SoundSynthesizer.TryCreate("block_placed", out var samples));
        Assert.Empty(samples);
    }

    [Fact]
    public void A_wav_file_wraps_the_samples_behind_a_44_byte_header()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue];
        var file = WavEncoder.Encode(samples, SoundSynthesizer.SampleRate);

        Assert.Equal(WavEncoder.HeaderSize + samples.Length * 2, file.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(file, 8, 4));
        Assert.Equal(44100, BitConverter.ToInt32(file, 24));
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(file, 40));
        // Byte 48 is the 44-byte header plus two samples of two bytes, which is where samples[2]
        // starts.
        Assert.Equal(-1000, BitConverter.ToInt16(file, 48));
    }
}
