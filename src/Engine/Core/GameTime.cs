namespace GetawayGrid.Engine;

/// <summary>The world's clocks. Scaled values follow <see cref="TimeScale"/>; real values do not.</summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const int MaxStepsPerFrame = 8;
    public const float MaxFrameTime = 0.1f;

    /// <summary>
    /// Slack when comparing clocks with due times: a sum of frame times lands a hair off a round
    /// figure, and a wait of 0.5 s at 1/60 s frames should end on frame 30, not 31.
    /// </summary>
    internal const double TimeEpsilon = 1e-6;

    private float _timeScale = 1f;

    /// <summary>Global time scale: 1 normally, lower for slow motion, 0 pauses scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame; during physics-step calls the fixed step.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame (capped at <see cref="MaxFrameTime"/>).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime => FixedStep;

    /// <summary>Scaled seconds since the current scene loaded.</summary>
    public float SceneTime => (float)SceneTimeD;

    /// <summary>Scaled seconds since the world was made.</summary>
    public float TotalTime => (float)TotalTimeD;

    /// <summary>Real seconds since the world was made.</summary>
    public float RealTime => (float)RealTimeD;

    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int StepsThisFrame { get; internal set; }

    /// <summary>Fraction of a step left in the accumulator: where drawing sits between the last two steps.</summary>
    public float StepFraction => (float)(Accumulator / FixedStep);

    /// <summary>True while physics-step calls run.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal double SceneTimeD;
    internal double TotalTimeD;
    internal double RealTimeD;
    /// <summary>Real time outside pauses: what real-time waits count, so a pause holds them as it holds scaled ones.</summary>
    internal double RunningRealTimeD;
    internal double Accumulator;
    internal float FrameDeltaScaled;
}
