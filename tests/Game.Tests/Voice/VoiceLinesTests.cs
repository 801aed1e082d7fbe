/*
 * Checks the loading of the spoken lines, which VoiceLines.Load returns by kind, each a clip with
 * a subtitle. One test reads the shipped assets; the other builds a small asset folder with a
 * good, a missing and a damaged file, and expects the bad ones to be logged and replaced by
 * silence rather than to stop the load.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Voice;

public class VoiceLinesTests
{
    [Theory]
    [InlineData(VoiceLines.Police)]
    [InlineData(VoiceLines.Pedestrian)]
    public void The_shipped_lines_load_each_mono_and_one_to_three_seconds_long_with_a_subtitle(string kind)
    {
        // Capturing has to start before Load, or its errors would be missed.
        using var log = Log.Capture();
        var lines = VoiceLines.Load(Assets.Default())[kind];
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.True(lines.Length >= 6);
        foreach (var line in lines)
        {
            Assert.Equal((1, 22050), (line.clip.Channels, line.clip.SampleRate));
            Assert.InRange(line.clip.Length, 1f, 3f);
            Assert.False(string.IsNullOrWhiteSpace(line.subtitle));
        }
    }

    [Fact]
    public void A_missing_or_damaged_file_is_one_error_naming_it_and_its_line_stays_silent_with_its_subtitle()
    {
        // The random name keeps simultaneous runs out of each other's folder.
        string root = Path.Combine(Path.GetTempPath(), "voice-lines-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Text"));
        Directory.CreateDirectory(Path.Combine(root, "Audio", "Voice"));
        try
        {
            // Columns are separated by tabs, and the row starting with # yields no line, so three
            // lines are expected.
            File.WriteAllText(Path.Combine(root, "Text", "voice_lines.txt"),
                "# kind\tfile\tvoice\tsubtitle\n" +
                "police\tgood.wav\tv\tAll units.\n" +
                "police\tgone.wav\tv\tSuspect in sight, moving in.\n" +
                "police\tbroken.wav\tv\tPull over!\n");
            // 22050 samples at 22050 Hz in one channel last exactly one second.
            var good = new AudioClip("good", new short[22050], 22050, 1);
            File.WriteAllBytes(Path.Combine(root, "Audio", "Voice", "good.wav"), good.ToWav());
            // It starts like a WAV file but holds no usable audio, so it fails in reading, not in
            // being found.
            File.WriteAllBytes(Path.Combine(root, "Audio", "Voice", "broken.wav"), "RIFF\0\0\0\0WAVEjunk"u8.ToArray());

            using var log = Log.Capture();
            var lines = VoiceLines.Load(new Assets(root))[VoiceLines.Police];
            Assert.Equal(3, lines.Length);
            Assert.Equal(2, log.Count(LogLevel.Error));
            // Errors come in the order of the table's rows.
            Assert.Contains("gone.wav: missing", log.Messages[0].Message, StringComparison.Ordinal);
            Assert.Contains("broken.wav", log.Messages[1].Message, StringComparison.Ordinal);
            Assert.All(log.Messages, m => Assert.DoesNotContain('\n', m.Message));
            Assert.Equal(1f, lines[0].clip.Length, 3);
            // Failed lines keep their place in the array, with a silent clip as long as a real one
            // may be.
            foreach (var silent in lines[1..])
            {
                Assert.All(silent.clip.Samples, s => Assert.Equal(0, s));
                Assert.InRange(silent.clip.Length, 1f, 3f);
            }
            Assert.Equal("Suspect in sight, moving in.", lines[1].subtitle);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
