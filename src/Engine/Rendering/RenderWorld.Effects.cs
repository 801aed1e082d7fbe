namespace GetawayGrid.Engine;

public sealed partial class RenderWorld
{
    // Sized for a busy level (every pooled bullet's trail, every car's effects), so an effect going
    // live for the first time far into a run finds room.
    private readonly List<LineRenderer> _lines = new(32);
    private readonly List<TrailRenderer> _trails = new(128);
    private readonly List<ParticleSystem> _particleSystems = new(512);
    // The enabled systems that emit or still have particles, in no set order (each runs on its own).
    private readonly List<ParticleSystem> _busyParticles = new(256);
    private readonly List<Animation> _animations = new(128);
    private readonly List<Animator> _animators = new(256);

    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    internal void AddEffect(LineRenderer l) => _lines.Add(l);
    internal void RemoveEffect(LineRenderer l) => _lines.Remove(l);
    internal void AddEffect(TrailRenderer t) => _trails.Add(t);
    internal void RemoveEffect(TrailRenderer t) => _trails.Remove(t);
    internal void AddEffect(ParticleSystem p) => _particleSystems.Add(p);
    internal void RemoveEffect(ParticleSystem p) => _particleSystems.Remove(p);

    internal void AddBusy(ParticleSystem p) => SlotList.Add(_busyParticles, p, static x => ref x.BusySlot);

    internal void RemoveBusy(ParticleSystem p) => SlotList.Remove(_busyParticles, p, static x => ref x.BusySlot);

    internal void AddEffect(Animation a) => _animations.Add(a);
    internal void RemoveEffect(Animation a) => _animations.Remove(a);
    internal void AddEffect(Animator a) => _animators.Add(a);
    internal void RemoveEffect(Animator a) => _animators.Remove(a);

    /// <summary>
    /// Advances animations, trails and particles by the frame's scaled time. Runs after the frame's game
    /// code, so trails record where things were moved to and clips played this frame start from their first pose.
    /// </summary>
    internal void UpdateEffects(float dt)
    {
        // Indexed loops: an animation event may enable or destroy effects.
        for (int i = 0; i < _animations.Count; i++)
        {
            var a = _animations[i];
            if (!a.IsDestroyed) a.Advance(dt);
        }
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsDestroyed) a.Advance(dt);
        }
        for (int i = 0; i < _trails.Count; i++)
        {
            var t = _trails[i];
            if (!t.IsDestroyed) t.Advance(dt);
        }
        // From the end, so a system that falls idle can leave the list on the way.
        for (int i = _busyParticles.Count - 1; i >= 0; i--)
        {
            if (i >= _busyParticles.Count) continue;
            var p = _busyParticles[i];
            if (!p.IsDestroyed) p.Advance(dt);
            if (!p.IsPlaying) RemoveBusy(p);
        }
    }
}
