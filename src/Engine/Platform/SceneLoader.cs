namespace GetawayGrid.Engine;

/// <summary>Scene builders by index; a load requested during a frame happens at its end.</summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Dictionary<int, Action<World>> _builders = new();
    private int? _pending;

    internal SceneLoader(World world) => _world = world;

    public int CurrentIndex { get; private set; } = -1;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene was built, with its index.</summary>
    public event Action<int>? Loaded;

    /// <summary>
    /// Raised before the scene showing is cleared for a load, with the world and the index to be
    /// loaded (the same as <see cref="CurrentIndex"/> for a reload): the scene may keep things for the next.
    /// </summary>
    public event Action<World, int>? Unloading;

    public void Register(int index, Action<World> builder) => _builders[index] = builder;

    public bool Has(int index) => _builders.ContainsKey(index);

    public int Count => _builders.Count;

    /// <summary>Requests a load at the end of this frame. An index with no scene is logged and ignored.</summary>
    public bool Load(int index)
    {
        if (!_builders.ContainsKey(index))
        {
            Log.Error($"there is no scene with index {index}");
            return false;
        }
        _pending = index;
        return true;
    }

    /// <summary>
    /// Builds a scene at once (hosts at start-up, tests). Asked for during a frame, it waits for the
    /// frame's end like <see cref="Load"/>: tearing the scene down under running calls is never safe.
    /// </summary>
    public bool LoadNow(int index)
    {
        if (!Load(index)) return false;
        if (!_world.InFrame) ProcessPending();
        return true;
    }

    /// <summary>Reloads the scene that is showing, at the end of the frame.</summary>
    public bool Reload() => CurrentIndex >= 0 && Load(CurrentIndex);

    internal void ProcessPending()
    {
        if (_pending is not int index) return;
        _pending = null;
        if (CurrentIndex >= 0 && Unloading != null)
        {
            try { Unloading(_world, index); }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                Log.Error($"scene {CurrentIndex} failed to hand over to scene {index}: {e.GetType().Name}: {e.Message}");
            }
        }
        _world.ClearScene();
        // Slow motion or a pause left by the old scene must not freeze the new one.
        _world.Time.TimeScale = 1f;
        CurrentIndex = index;
        LoadCount++;
        try
        {
            using (_world.DeferCreation())
                _builders[index](_world);
        }
        catch (Exception e) when (!_world.RethrowExceptions)
        {
            // Whatever the builder made stays; the game goes on rather than dying with the scene.
            Log.Error($"scene {index} failed to build: {e.GetType().Name}: {e.Message}");
        }
        Loaded?.Invoke(index);
    }
}

/// <summary>Named quality levels; the renderer reads the current one.</summary>
public sealed class QualitySettings
{
    public const int Low = 0, Medium = 1, High = 2;
    /// <summary>The settings-store key that keeps the chosen level.</summary>
    public const string SettingsKey = "Quality Level";

    private string[] _names = ["Low", "Medium", "High"];
    private int _current = Medium;

    public IReadOnlyList<string> Names => _names;

    public int Current => _current;

    public string CurrentName => _names[_current];

    public event Action<int>? Changed;

    public void SetNames(string[] names)
    {
        if (names.Length == 0) throw new ArgumentException("at least one quality level", nameof(names));
        _names = names;
        _current = Math.Clamp(_current, 0, names.Length - 1);
    }

    /// <summary>The stored level, or Medium when none is stored.</summary>
    public void LoadFrom(SettingsStore settings) => Set(settings.GetInt(SettingsKey, Medium));

    /// <summary>Sets the level, clamped to the known ones.</summary>
    public void Set(int index)
    {
        int clamped = Math.Clamp(index, 0, _names.Length - 1);
        if (clamped == _current) return;
        _current = clamped;
        Changed?.Invoke(clamped);
    }
}
