using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Samples;

/// <summary>
/// Drops a crate above the ramp now and then; once there are enough, the oldest is picked up and
/// dropped again instead of a new one being made, so the rain allocates nothing after it has filled.
/// </summary>
public sealed class CrateRain : Component
{
    public float Interval = 0.35f;
    public int MaxCrates = 45;

    private readonly Queue<SceneObject> _crates = new();
    /// <summary>
    /// Starts at zero, so the first crate falls on the first frame.
    /// </summary>
    private float _next;

    private static readonly Color[] Colors =
    [
        new(0.9f, 0.35f, 0.2f), new(0.95f, 0.75f, 0.2f), new(0.3f, 0.75f, 0.4f),
        new(0.35f, 0.55f, 0.95f), new(0.8f, 0.4f, 0.8f), new(0.9f, 0.9f, 0.85f),
    ];

    private readonly Mesh?[] _meshes = new Mesh?[Colors.Length];

    private Mesh MeshFor(int colour) => _meshes[colour] ??= PhysicsDemoScene.CrateMesh(Colors[colour]);

    protected override void OnFrame()
    {
        _next -= Time.DeltaTime;
        if (_next > 0f) return;
        _next = Interval;
        var pos = new Vector3(Random.Range(-9f, -4f), Random.Range(8f, 11f), Random.Range(3.5f, 8.5f));
        var rot = MathUtil.Euler(Random.Range(0f, 360f), Random.Range(0f, 360f), Random.Range(0f, 360f));
        int colour = Random.Range(0, Colors.Length);
        SceneObject crate;
        if (MaxCrates > 0 && _crates.Count >= MaxCrates && !_crates.Peek().IsDestroyed)
        {
            crate = _crates.Dequeue();
            crate.Transform.SetPositionAndRotation(pos, rot);
            crate.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            crate.GetComponent<MeshRenderer>()!.Mesh = MeshFor(colour);
        }
        else crate = PhysicsDemoScene.Crate(World, pos, rot, Colors[colour], MeshFor(colour));
        crate.GetComponent<Rigidbody>()!.AngularVelocity = new Vector3(Random.Range(-3f, 3f), Random.Range(-3f, 3f), Random.Range(-3f, 3f));
        _crates.Enqueue(crate);
        while (_crates.Count > MaxCrates) Destroy(_crates.Dequeue());
    }
}
