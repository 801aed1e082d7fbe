using System.Buffers.Binary;

namespace GetawayGrid.Engine;

/// <summary>
/// 16-bit PCM sound: from a WAV file or generated. Length is known without any device, and for a
/// deferred clip before its samples are made.
/// </summary>
public sealed class AudioClip
{
    private static int NextId;
    private readonly Lazy<short[]>? _deferred;
    private readonly short[]? _samples;

    public AudioClip(string name, short[] samples, int sampleRate, int channels)
        : this(name, sampleRate, channels, samples.Length / Math.Max(channels, 1))
    {
        _samples = samples;
    }

    private AudioClip(string name, int sampleRate, int channels, int frameCount)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        Id = Interlocked.Increment(ref NextId);
    }

    /// <summary>
    /// A mono clip of a known length whose samples (in [-1, 1]) are made when first asked for,
    /// once, by whichever thread asks first: a scene can set it up, play and time it at once, and
    /// only a sound device waits for the sound (see <see cref="IsReady"/>).
    /// </summary>
    public static AudioClip Deferred(string name, int frameCount, int sampleRate, Func<float[]> makeMono)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        return new AudioClip(name, sampleRate, 1, frameCount, new Lazy<short[]>(() =>
        {
            float[] mono = makeMono();
            if (mono.Length != frameCount)
                throw new InvalidOperationException($"{name}: {mono.Length} samples made, {frameCount} promised");
            return ToPcm16(mono);
        }, LazyThreadSafetyMode.ExecutionAndPublication));
    }

    private AudioClip(string name, int sampleRate, int channels, int frameCount, Lazy<short[]> deferred)
        : this(name, sampleRate, channels, frameCount)
    {
        _deferred = deferred;
    }

    public int Id { get; }
    public string Name { get; }
    /// <summary>Interleaved samples; a deferred clip makes them here on first use.</summary>
    public short[] Samples => _samples ?? _deferred!.Value;
    /// <summary>Whether the samples are there to be read without waiting.</summary>
    public bool IsReady => _samples != null || _deferred!.IsValueCreated;
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Builds a mono clip from samples in [-1, 1].</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> mono, int sampleRate) =>
        new(name, ToPcm16(mono), sampleRate, 1);

    private static short[] ToPcm16(ReadOnlySpan<float> mono)
    {
        var s = new short[mono.Length];
        for (int i = 0; i < mono.Length; i++)
            s[i] = (short)Math.Clamp(MathF.Round(mono[i] * 32767f), -32768f, 32767f);
        return s;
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
