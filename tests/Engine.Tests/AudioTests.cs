/*
 * Checks audio without a sound device in view: clips are converted to WAV bytes and back, and a
 * source's playing state is followed frame by frame as the world runs.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class AudioTests
{
    [Fact]
    public void A_clip_survives_a_wav_round_trip_with_its_length()
    {
        // 22050 samples at 44100 a second make the half second expected below.
        var mono = new float[22050];
        for (int i = 0; i < mono.Length; i++) mono[i] = MathF.Sin(i * 0.05f) * 0.5f;
        var clip = AudioClip.FromFloats("tone", mono, 44100);
        var back = AudioClip.FromWav("tone", clip.ToWav());
        Assert.Equal(0.5f, back.Length, 5);
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal(44100, back.SampleRate);
        // The outer RIFF and WAVE marks are present but no usable chunk follows, which must be
        // refused.
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("x", "RIFF\0\0\0\0WAVEjunk"u8));
    }

    [Fact]
    public void Playing_state_follows_real_time_whatever_the_time_scale()
    {
        var world = TestWorld.Create();
        var source = world.CreateObject("voice").AddComponent<AudioSource>();
        source.Clip = AudioClip.FromFloats("line", new float[44100], 44100); // one second
        world.Time.TimeScale = 0.08f;
        source.Play();
        // After 59 of 60 frames the one-second clip is still playing. Had it followed scaled time,
        // only about 0.08 seconds would have passed after the sixtieth.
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
