using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// The recorded voice lines, by kind ("police", "pedestrian"), with their subtitles, read from the
/// list in assets/Text/voice_lines.txt and the WAV files beside it (made by tools/make_voice_lines.sh).
/// A missing or damaged file is one error line naming it; its line stays in play, silent, with its
/// subtitle, so the game goes on as before.
/// </summary>
public static class VoiceLines
{
    public const string ListPath = "Text/voice_lines.txt";
    public const string Folder = "Audio/Voice/";
    public const int SilentRate = 22050;
    public const string Police = "police";
    public const string Pedestrian = "pedestrian";

    private static readonly Dictionary<string, Dictionary<string, AudioInfo[]>> s_byAssets = new(StringComparer.Ordinal);

    /// <summary>The lines of one kind; empty when the list names none. Loaded once per assets folder.</summary>
    public static AudioInfo[] Of(Assets assets, string kind)
    {
        Dictionary<string, AudioInfo[]>? kinds;
        lock (s_byAssets)
        {
            if (!s_byAssets.TryGetValue(assets.Root, out kinds))
            {
                kinds = Load(assets);
                s_byAssets[assets.Root] = kinds;
            }
        }
        return kinds.TryGetValue(kind, out var lines) ? lines : [];
    }

    /// <summary>An audio source and a voice-line component whose pool is the lines of one kind.</summary>
    public static AudioTriggerScript AddSpeaker(SceneObject obj, string kind)
    {
        var source = obj.GetComponent<AudioSource>() ?? obj.AddComponent<AudioSource>();
        source.Volume = 0.9f;
        var voice = obj.AddComponent<AudioTriggerScript>();
        voice.audioInfos.AddRange(Of(obj.World.Assets, kind));
        return voice;
    }

    /// <summary>Reads the list and every file it names.</summary>
    public static Dictionary<string, AudioInfo[]> Load(Assets assets)
    {
        var found = new Dictionary<string, List<AudioInfo>>(StringComparer.Ordinal);
        string? list = assets.LoadText(ListPath);
        if (list == null)
        {
            Log.Error($"voice lines: {ListPath} is missing; every voice line is left out");
            return new Dictionary<string, AudioInfo[]>(StringComparer.Ordinal);
        }
        foreach (var raw in list.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            string[] parts = line.Split('\t');
            if (parts.Length < 4) continue;
            string kind = parts[0], file = parts[1], subtitle = parts[3].Trim();
            var clip = LoadClip(assets, Folder + file, subtitle);
            if (!found.TryGetValue(kind, out var lines)) found[kind] = lines = new List<AudioInfo>();
            lines.Add(new AudioInfo(clip, subtitle.Length > 0 ? subtitle : null));
        }
        var result = new Dictionary<string, AudioInfo[]>(StringComparer.Ordinal);
        foreach (var (kind, lines) in found) result[kind] = lines.ToArray();
        return result;
    }

    /// <summary>A WAV voice line; a missing or damaged file is logged once and stands in as silence as long as its subtitle reads.</summary>
    public static AudioClip LoadClip(Assets assets, string path, string subtitle)
    {
        byte[]? bytes = assets.LoadBytes(path);
        string? fault = null;
        if (bytes == null) fault = "missing";
        else
        {
            try
            {
                var clip = AudioClip.FromWav(path, bytes);
                if (clip.FrameCount > 0) return clip;
                fault = "holds no sound";
            }
            catch (InvalidDataException e)
            {
                fault = e.Message.StartsWith(path + ": ", StringComparison.Ordinal) ? e.Message[(path.Length + 2)..] : e.Message;
            }
        }
        Log.Error($"voice line {Path.Combine(assets.Root, path)}: {fault}; the line stays silent");
        return Silence(path, ReadingSeconds(subtitle));
    }

    /// <summary>About as long as the subtitle takes to read, 1 to 3 seconds.</summary>
    public static float ReadingSeconds(string subtitle) => Math.Clamp(subtitle.Length * 0.06f, 1f, 3f);

    private static AudioClip Silence(string name, float seconds) =>
        new(name, new short[(int)(seconds * SilentRate)], SilentRate, 1);
}
