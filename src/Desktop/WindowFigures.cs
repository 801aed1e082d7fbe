using System.Diagnostics;

namespace GetawayGrid.Desktop;

/// <summary>
/// The window host's own figures for --report: frame rate and frame-time percentiles after warm-up,
/// where a frame's time goes (update, 3D, UI, present), draws and triangles, the time to the first
/// picture and, with a screenshot, how varied that picture is. Recording a frame allocates nothing.
/// </summary>
public sealed class WindowFigures
{
    // Frame times go into 0.05 ms bins up to 250 ms: percentiles without keeping every frame.
    private const double BinMs = 0.05;
    private readonly int[] _bins = new int[5000];

    private long _frames;
    private long _measured;
    private double _measuredSeconds;
    private double _updateMs, _sceneMs, _uiMs, _presentMs;
    private long _drawCalls, _triangles;
    private TimeSpan _cpuAtWarmup = TimeSpan.MinValue;
    private long _hostBytes;

    /// <summary>Seconds from process start to the first presented frame; negative until then.</summary>
    public double FirstFrameSeconds { get; private set; } = -1;

    /// <summary>Seconds from process start until the window had opened, and until the scene was built and started.</summary>
    public double WindowOpenSeconds { get; set; } = -1;
    public double SceneReadySeconds { get; set; } = -1;

    /// <summary>
    /// Seconds since the process started, by the kernel's start time of the process (in 10 ms ticks
    /// on Linux, so this errs long by up to a tick): the runtime's own start-up counts.
    /// </summary>
    public static double SinceProcessStart() => (DateTime.UtcNow - ProcessStart.Value).TotalSeconds;

    private static readonly Lazy<DateTime> ProcessStart = new(() => Process.GetCurrentProcess().StartTime.ToUniversalTime());

    public int ScreenshotColours { get; set; } = -1;
    public double ScreenshotBrightnessSpread { get; set; } = -1;

    /// <summary>One presented frame: its whole time and the time of each phase, in milliseconds.</summary>
    public void Record(double frameMs, double updateMs, double sceneMs, double uiMs, double presentMs, int drawCalls, int triangles)
    {
        _frames++;
        // Recorded once the frame is presented.
        if (_frames == 1) FirstFrameSeconds = SinceProcessStart();
        // The first frame's time is the gap since the loop began, not a drawn frame.
        if (_frames <= RunReport.WarmupFrames)
        {
            if (_frames == RunReport.WarmupFrames) _cpuAtWarmup = Process.GetCurrentProcess().TotalProcessorTime;
            return;
        }
        _measured++;
        _measuredSeconds += frameMs / 1000.0;
        _bins[Math.Clamp((int)(frameMs / BinMs), 0, _bins.Length - 1)]++;
        _updateMs += updateMs;
        _sceneMs += sceneMs;
        _uiMs += uiMs;
        _presentMs += presentMs;
        _drawCalls += drawCalls;
        _triangles += triangles;
    }

    /// <summary>Bytes the host allocated outside the game's frame (input, drawing, presenting); counted after warm-up.</summary>
    public void RecordHostBytes(long bytes)
    {
        if (_frames > RunReport.WarmupFrames) _hostBytes += bytes;
    }

    /// <summary>Frame time below which the given share of measured frames fell, in milliseconds.</summary>
    public double Percentile(double share)
    {
        if (_measured == 0) return -1;
        long rank = (long)Math.Ceiling(share * _measured);
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return (i + 0.5) * BinMs;
        }
        return _bins.Length * BinMs;
    }

    public void AddTo(Dictionary<string, object> o)
    {
        double n = Math.Max(_measured, 1);
        o["fps"] = _measuredSeconds > 0 ? Math.Round(_measured / _measuredSeconds, 1) : -1;
        o["frameMsP50"] = Math.Round(Percentile(0.50), 2);
        o["frameMsP99"] = Math.Round(Percentile(0.99), 2);
        o["updateMs"] = Math.Round(_updateMs / n, 3);
        o["sceneMs"] = Math.Round(_sceneMs / n, 3);
        o["uiMs"] = Math.Round(_uiMs / n, 3);
        o["presentMs"] = Math.Round(_presentMs / n, 3);
        o["drawCalls"] = Math.Round(_drawCalls / n, 1);
        o["triangles"] = Math.Round(_triangles / n);
        o["firstFrameSeconds"] = Math.Round(FirstFrameSeconds, 3);
        o["windowOpenSeconds"] = Math.Round(WindowOpenSeconds, 3);
        o["sceneReadySeconds"] = Math.Round(SceneReadySeconds, 3);
        o["hostBytesPerFrame"] = _measured > 0 ? Math.Round(_hostBytes / n, 2) : -1;
        // Processor time of every thread (the software rasteriser's included): steadier than the
        // frame rate on a machine others are loading too.
        o["cpuMsPerFrame"] = _measured > 0 && _cpuAtWarmup != TimeSpan.MinValue
            ? Math.Round((Process.GetCurrentProcess().TotalProcessorTime - _cpuAtWarmup).TotalMilliseconds / _measured, 2)
            : -1;
        if (ScreenshotColours >= 0)
        {
            o["screenshotColours"] = ScreenshotColours;
            o["screenshotBrightnessSpread"] = Math.Round(ScreenshotBrightnessSpread, 1);
        }
    }

    /// <summary>
    /// Distinct colours and the spread (standard deviation) of brightness over every fourth pixel of
    /// every fourth row of RGBA pixels: a flat or black picture has few colours and no spread.
    /// </summary>
    public static (int Colours, double Spread) ColourFigures(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        long count = 0;
        for (int y = 0; y < height; y += 4)
            for (int x = 0; x < width; x += 4)
            {
                int i = (y * width + x) * 4;
                byte r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                colours.Add(r << 16 | g << 8 | b);
                double lum = 0.299 * r + 0.587 * g + 0.114 * b;
                sum += lum;
                sumSq += lum * lum;
                count++;
            }
        if (count == 0) return (0, 0);
        double mean = sum / count;
        return (colours.Count, Math.Sqrt(Math.Max(sumSq / count - mean * mean, 0)));
    }
}
