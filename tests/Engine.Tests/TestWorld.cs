/*
 * Gives the engine tests a seeded world, a fixed frame length and a component that logs its own
 * lifecycle. Create asks for exceptions to be rethrown, and Run steps the world frame by frame, so
 * 60 frames make one second.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

internal static class TestWorld
{
    public const double Frame = 1 / 60.0;

    public static World Create(int seed = 1) => new(new WorldOptions { Seed = seed, RethrowExceptions = true });

    public static void Run(this World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.RunFrame(Frame);
    }
}

/// <summary>Writes every call it gets into a shared list, tagged with its own label.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Assign one list to several recorders to see their calls in a single order.
    /// </summary>
    public List<string> Log = new();
    public string Label = "";
    public Action<Recorder>? OnStartDo, OnFrameDo, OnStepDo;

    private void Add(string what) => Log.Add(Label.Length == 0 ? what : Label + ":" + what);

    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void OnDisable() => Add("disable");
    /// <summary>
    /// The entry is logged before the hook runs, so whatever the hook sets off is listed after it.
    /// </summary>
    protected internal override void OnStart() { Add("start"); OnStartDo?.Invoke(this); }
    protected internal override void OnFrame() { Add("frame"); OnFrameDo?.Invoke(this); }
    protected internal override void OnPhysicsStep() { Add("step"); OnStepDo?.Invoke(this); }
    protected internal override void OnDestroy() => Add("destroy");

    public void Note(string what) => Add(what);
    public void Kill() { Add("kill"); Destroy(SceneObject); }
    public void Ping() => Add("ping");
}
