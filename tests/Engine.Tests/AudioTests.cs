/*
 * Checks audio clips as data and audio sources as timed state. Clips go out to WAV bytes and back,
 * or stay unmade until their samples are first read. Sources play in a test world whose frames are
 * run by hand, and their state is read between runs. A frame stands for a sixtieth of a second, so
 * 60 of them cover a one-second clip.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class AudioTests
{
    [Fact]
    public void A_clip_survives_a_wav_round_trip_with_its_length()
    {
        var mono = new float[22050];
        for (int i = 0; i < mono.Length; i++) mono[i] = MathF.Sin(i * 0.05f) * 0.5f;
        var clip = AudioClip.FromFloats("tone", mono, 44100);
        var back = AudioClip.FromWav("tone", clip.ToWav());
        Assert.Equal(0.5f, back.Length, 5);
        // Compared with the first clip's samples, not with the floats it was made from, so only
        // the WAV step has to be exact.
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal(44100, back.SampleRate);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", "RIFF\0\0\0\0WAVEjunk"u8));
    }

    [Fact]
    public void A_deferred_clip_plays_and_times_before_its_samples_are_made_once()
    {
        int made = 0;
        var clip = AudioClip.Deferred("tune", 44100, 44100, () =>
        {
            Interlocked.Increment(ref made);
            return new float[44100];
        });
        var world = TestWorld.Create();
        var source = world.CreateObject("music").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        world.Run(30);
        // A second's clip, playing for half a second, and nothing made yet.
        Assert.Equal(1f, clip.Length);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0.45f, 0.55f);
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);

        // Eight readers race for the first read and the maker must still run once; it counts with
        // Interlocked because it may run on any of their threads.
        Parallel.For(0, 8, _ => Assert.Equal(44100, clip.Samples.Length));
        Assert.True(clip.IsReady);
        Assert.Equal(1, made);

        // A maker that breaks its promised length is caught where the samples are read.
        var wrong = AudioClip.Deferred("short", 100, 44100, () => new float[99]);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }

    [Fact]
    public void Playing_state_follows_real_time_whatever_the_time_scale()
    {
        var world = TestWorld.Create();
        var source = world.CreateObject("voice").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromFloats("line", new float[44100], 44100); // one second
        world.Time.TimeScale = 0.08f;
        source.Play();
        // At a scale of 0.08, 60 frames are under 0.1 s of game time, yet the one-second line must
        // end on the sixtieth frame.
        world.Run(59);
        Assert.True(source.IsPlaying);
        world.Run(1);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        world.Run(120);
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false); // a disabled source falls silent
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Audio.Sources);
    }
}
