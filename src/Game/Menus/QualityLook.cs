using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// What the quality level changes on the game's side, in every scene: how far the fog lets the
/// player see (less to draw at Low) and how many particles effects emit. The window host adds the
/// edge smoothing and the shadows. Follows the level when the settings change it.
/// </summary>
public sealed class QualityLook : Component
{
    /// <summary>The scene's own fog, as its tuning set it, before the quality level scales it.</summary>
    public float baseFogStart = 45f;
    public float baseFogEnd = 125f;

    /// <summary>A backdrop behind menus keeps the lowest level's short fog (less to draw) at every level.</summary>
    public bool decorative;

    private Action<int>? _onChanged;

    public static float FogScale(int level) => level switch { <= QualitySettings.Low => 0.7f, QualitySettings.Medium => 1f, _ => 1.2f };

    public static float ParticleDensity(int level) => level switch { <= QualitySettings.Low => 0.4f, QualitySettings.Medium => 0.75f, _ => 1f };

    /// <summary>Remembers the scene's fog and applies the current level at once.</summary>
    public static QualityLook AddTo(World world, bool decorative = false)
    {
        var look = world.CreateObject("Quality Look").AddComponent<QualityLook>();
        look.decorative = decorative;
        var s = world.Rendering.Settings;
        look.baseFogStart = s.FogStart;
        look.baseFogEnd = s.FogEnd;
        look.Apply(world.Quality.Current);
        return look;
    }

    protected override void OnCreate()
    {
        _onChanged = Apply;
        World.Quality.Changed += _onChanged;
    }

    protected override void OnDestroy()
    {
        if (_onChanged != null) World.Quality.Changed -= _onChanged;
    }

    public void Apply(int level)
    {
        var s = World.Rendering.Settings;
        float k = FogScale(decorative ? QualitySettings.Low : level);
        s.FogStart = baseFogStart * k;
        s.FogEnd = baseFogEnd * k;
        s.ParticleDensity = ParticleDensity(level);
    }
}
