using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Random play as a test: the restless player feeds the input, the invariants are checked after
/// every frame, and every error logged meanwhile counts as a break. Hosts call
/// <see cref="AfterFrame"/> after each frame and end with <see cref="Dispose"/>.
/// </summary>
public sealed class RandomPlay : IDisposable
{
    private readonly Action<LogLevel, string> _previousSink;
    private readonly Action<LogLevel, string> _sink;

    private readonly World _world;

    public RandomPlay(World world, IInputSource? devices = null)
    {
        _world = world;
        Player = new RandomPlayer(world, devices);
        Invariants = new PlayInvariants(world);
        _previousSink = Log.Sink;
        _sink = (level, message) =>
        {
            Invariants.NoteLog(level, message);
            _previousSink(level, message);
        };
        Log.Sink = _sink;
    }

    public RandomPlayer Player { get; }
    public PlayInvariants Invariants { get; }

    public bool Broken => Invariants.TotalBreaks > 0;

    public void AfterFrame() => Invariants.AfterFrame();

    /// <summary>Adds the "randomPlay" field to the run's report.</summary>
    public void AddFigures(Dictionary<string, object> report)
    {
        var f = Invariants.Figures();
        f["actions"] = Player.Actions;
        f["sceneLoads"] = _world.Scenes.LoadCount;
        report["randomPlay"] = f;
    }

    /// <summary>One line for the console when something broke, else null.</summary>
    public string? Summary()
    {
        if (!Broken) return null;
        var first = Invariants.Kept.Count > 0 ? Invariants.Kept[0] : default;
        return $"random play broke invariants on {Invariants.TotalBreaks} checks; first at frame {first.Frame}: {PlayInvariants.Name(first.What)}: {first.Detail}";
    }

    public void Dispose()
    {
        if (Log.Sink == _sink) Log.Sink = _previousSink;
    }
}
