/*
 * Moves a phase on by the frame time and tints two meshes from it, opposite to each other; the
 * random starting phase keeps several light bars out of step.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Alternates the two halves of a light bar between bright and dim.</summary>
public sealed class FlashingLights : Component
{
    public MeshRenderer? first;
    public MeshRenderer? second;
    public float period = 0.5f;

    private static readonly Color Bright = new(1.6f, 1.6f, 1.6f);
    private static readonly Color Dim = new(0.25f, 0.25f, 0.25f);
    private float _phase;

    /// <summary>Before its start, as built.</summary>
    internal void Rewind() => _phase = 0f;

    protected override void OnStart() => _phase = Random.Range(0f, period);

    protected override void OnFrame()
    {
        _phase += Time.DeltaTime;
        // Drops whole periods at once, so a long frame stays in the cycle: with period 0.5, 1.2
        // becomes 0.2.
        if (_phase >= period) _phase -= period * MathF.Floor(_phase / period);
        bool firstOn = _phase < period * 0.5f;
        if (first != null) first.Tint = firstOn ? Bright : Dim;
        if (second != null) second.Tint = firstOn ? Dim : Bright;
    }
}
