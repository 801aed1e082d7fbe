using System.Text.Json;
using GetawayGrid.Engine;

namespace GetawayGrid.Desktop;

/// <summary>Figures of a run, written as JSON at exit with --report.</summary>
public sealed class RunReport
{
    public const int WarmupFrames = 600;

    private readonly World _world;
    private readonly int _gen0, _gen1, _gen2;
    private long _frames;
    private long _allocAtWarmup = -1;
    private long _framesAtWarmup;
    private long _allocAtLastFrame;
    // The steady state: frames more than WarmupFrames after the latest scene load (a RETRY rebuilds the scene).
    private int _loadsSeen;
    private long _framesSinceLoad;
    private long _steadyBytes;
    private long _steadyFrames;

    /// <summary>Extra figures the game adds (score, chunks, ...).</summary>
    public Dictionary<string, object> Extra { get; } = new();

    /// <summary>The window host's frame figures; null in the headless host.</summary>
    public WindowFigures? Window { get; set; }

    /// <summary>Called at write time so the game can add its figures.</summary>
    public static event Action<World, Dictionary<string, object>>? Collect;

    public RunReport(World world)
    {
        _world = world;
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _loadsSeen = world.Scenes.LoadCount;
        _allocAtLastFrame = GC.GetAllocatedBytesForCurrentThread();
    }

    public void AfterFrame()
    {
        _frames++;
        // Read at every frame's end: measured at write time it would count the report's own first call.
        long before = _allocAtLastFrame;
        _allocAtLastFrame = GC.GetAllocatedBytesForCurrentThread();
        int loads = _world.Scenes.LoadCount;
        if (loads != _loadsSeen)
        {
            // The load ran at this frame's end: it and the warm-up after it are not the steady state.
            _loadsSeen = loads;
            _framesSinceLoad = 0;
        }
        else if (++_framesSinceLoad > WarmupFrames)
        {
            _steadyBytes += _allocAtLastFrame - before;
            _steadyFrames++;
        }
        if (_frames == WarmupFrames)
        {
            _allocAtWarmup = _allocAtLastFrame;
            _framesAtWarmup = _frames;
        }
    }

    public void Write(string path, double wallSeconds)
    {
        long measured = _frames - _framesAtWarmup;
        double perFrame = _allocAtWarmup >= 0 && measured > 0
            ? (_allocAtLastFrame - _allocAtWarmup) / (double)measured
            : double.NaN;
        var o = new Dictionary<string, object>
        {
            ["frames"] = _frames,
            ["simulatedSeconds"] = Math.Round(_world.Time.TotalTimeD, 3),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["allocatedBytesPerFrame"] = double.IsNaN(perFrame) ? -1 : Math.Round(perFrame, 2),
            ["steadyBytesPerFrame"] = _steadyFrames > 0 ? Math.Round(_steadyBytes / (double)_steadyFrames, 2) : -1,
            ["gen0"] = GC.CollectionCount(0) - _gen0,
            ["gen1"] = GC.CollectionCount(1) - _gen1,
            ["gen2"] = GC.CollectionCount(2) - _gen2,
            ["peakObjects"] = _world.PeakObjectCount,
            ["finalObjects"] = _world.ObjectCount,
            ["scene"] = _world.Scenes.CurrentIndex,
            ["seed"] = _world.Seed,
        };
        Window?.AddTo(o);
        foreach (var (k, v) in Extra) o[k] = v;
        Collect?.Invoke(_world, o);
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(o, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
