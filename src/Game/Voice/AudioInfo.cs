using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>One voice line: its clip and, where it has one, the subtitle shown while it plays.</summary>
public readonly record struct AudioInfo
{
    public AudioInfo(AudioClip clip, string? subtitle)
    {
        this.clip = clip;
        this.subtitle = subtitle;
    }

    public AudioClip clip { get; }
    public string? subtitle { get; }
}
