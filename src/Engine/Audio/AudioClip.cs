/*
 * Holds a sound as 16-bit samples with its rate and channel count, and works out frame count and
 * length from those alone. Clips come from float samples or from the bytes of a WAV file, and both
 * routes end in the constructor, which checks the rate and channels and hands out the id. ToWav
 * goes the other way, writing a header and samples that FromWav can read back.
 */
using System.Buffers.Binary;

namespace GetawayGrid.Engine;

/// <summary>16-bit PCM sound: from a WAV file or generated. Length is known without any device.</summary>
public sealed class AudioClip
{
    private static int NextId;

    /// <summary>
    /// Keeps the given array itself, not a copy, so later writes to it change the clip. The two
    /// checks also keep FrameCount and Length from dividing by zero.
    /// </summary>
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        // Atomic, so clips built on different threads at once still get different ids; the first
        // is 1.
        Id = Interlocked.Increment(ref NextId);
    }

    public int Id { get; }
    public string Name { get; }
    /// <summary>Interleaved samples.</summary>
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>
    /// A frame is one sample per channel. Integer division drops an incomplete last one: 5 stereo
    /// samples make 2 frames.
    /// </summary>
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Builds a mono clip from samples in [-1, 1].</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> mono, int sampleRate)
    {
        var s = new short[mono.Length];
        // Full scale maps to 32767 either way; input out of range is clamped rather than wrapped,
        // so -1.5 becomes -32768.
        for (int i = 0; i < mono.Length; i++)
            s[i] = (short)Math.Clamp(MathF.Round(mono[i] * 32767f), -32768f, 32767f);
        return new AudioClip(name, s, sampleRate, 1);
    }

    /// <summary>Parses a RIFF WAV of 16-bit PCM. Throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF WAVE file");
        int pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(pos + 4, 4));
            // The sum is done in long because a huge size would overflow an int and pass the test.
            if (size < 0 || pos + 8 + (long)size > wav.Length)
                size = wav.Length - pos - 8; // tolerate a truncated last chunk
            var body = wav.Slice(pos + 8, size);
            // The 16 bytes cover the last field read, the bit depth at offset 14.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // Many tools write the extensible header even for plain PCM; its sub-format says so.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = body;
                haveData = true;
            }
            // Chunks are padded to an even length: a 5-byte body advances 14 bytes, header and pad
            // included.
            pos += 8 + size + (size & 1);
        }
        // Checked only after the walk, so chunk order doesn't matter. Without a format chunk,
        // format is still 0 and fails here.
        if (format != 1 || bits != 16) throw new InvalidDataException($"{name}: only 16-bit PCM WAV is supported");
        if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException($"{name}: bad channel count or sample rate");
        if (!haveData) throw new InvalidDataException($"{name}: no data chunk");
        // Cuts to whole frames: 11 stereo bytes hold 5 samples, of which 4 are kept.
        int count = data.Length / 2 / channels * channels;
        var samples = new short[count];
        for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>Encodes as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte header, hence 36 of the 44 header bytes.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], Samples[i]);
        return b;
    }
}
