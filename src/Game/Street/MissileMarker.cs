using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A lane warning marker and the missile it carries. The run controller places it, moves it and
/// launches it; done, it parks switched off in the controller's free list for the next barrage.
/// </summary>
public sealed partial class MissileMarker : Component
{
    /// <summary>The launch flash's object name; every other effect belongs to the impact.</summary>
    public const string FireName = "fire";

    [NonTuned] public GameControllerScript? home;
    private readonly List<Animation> _animations = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<AudioSource> _sounds = new();
    private readonly List<MeshRenderer> _renderers = new();
    /// <summary>Where parked markers wait, out of sight and reach, each at its own spot.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -6000f, 0f);
    private const float ParkingGap = 30f;
    private bool _found;
    private bool _launched;
    private bool _retiring;

    public bool Launched => _launched;

    protected override void OnStart()
    {
        Find();
        // A marker cloned ahead of need starts parked: its warning sounds when it is first shown.
        if (!IsParked) PlaySound(0);
    }

    private void Find()
    {
        if (_found) return;
        _found = true;
        SceneObject.GetComponentsInChildren(_animations, includeInactive: true);
        SceneObject.GetComponentsInChildren(_particles, includeInactive: true);
        SceneObject.GetComponentsInChildren(_sounds, includeInactive: true);
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
    }

    /// <summary>A parked marker back on show at the pose, as a fresh clone of the template would be.</summary>
    internal void Show(Template template, Vector3 position, Quaternion rotation)
    {
        Find();
        CancelInvoke();
        for (int i = 0; i < _animations.Count; i++) _animations[i].Stop();
        for (int i = 0; i < _particles.Count; i++) _particles[i].Stop(clear: true);
        for (int i = 0; i < _sounds.Count; i++) _sounds[i].Stop();
        PoseReset.Children(template.Prototype.Transform, Transform);
        Transform.Position = position;
        Transform.Rotation = rotation;
        _launched = false;
        _retiring = false;
        SetShown(true);
        PlaySound(0);
    }

    /// <summary>Plays every animation and the launch flash; false when this marker was already launched.</summary>
    public bool Launch()
    {
        if (_launched) return false;
        Find();
        _launched = true;
        for (int i = 0; i < _animations.Count; i++) _animations[i].Play();
        for (int i = 0; i < _particles.Count; i++)
            if (_particles[i].Name == FireName) _particles[i].Play();
        if (_sounds.Count > 0) _sounds[0].Stop();
        PlaySound(1);
        return true;
    }

    /// <summary>The strike: every effect other than the launch flash.</summary>
    public void Impact()
    {
        Find();
        for (int i = 0; i < _particles.Count; i++)
            if (_particles[i].Name != FireName) _particles[i].Play();
        PlaySound(2);
    }

    /// <summary>Taken away after the delay: switched off and back in the free list.</summary>
    public void Retire(float delay)
    {
        if (_retiring) return;
        _retiring = true;
        if (home == null)
        {
            Destroy(SceneObject, delay);
            return;
        }
        Invoke(nameof(Park), delay);
    }

    /// <summary>
    /// Out of play: hidden and silent far below the streets, but left switched on, so that the hit
    /// volume's collider is not rebuilt at every barrage.
    /// </summary>
    public void Park()
    {
        Find();
        for (int i = 0; i < _sounds.Count; i++) _sounds[i].Stop();
        for (int i = 0; i < _particles.Count; i++) _particles[i].Stop(clear: true);
        SetShown(false);
        Transform.Position = ParkingSpot + new Vector3(ParkingGap * (home?.freeMarkers.Count ?? 0), 0f, 0f);
        IsParked = true;
        home?.freeMarkers.Add(this);
    }

    /// <summary>True while it waits in the free list.</summary>
    public bool IsParked { get; private set; }

    private void SetShown(bool shown)
    {
        if (shown) IsParked = false;
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].Enabled = shown;
    }

    // Sounds in template order: 0 the warning beep, 1 the whistle, 2 the blast.
    private void PlaySound(int i)
    {
        if (i < _sounds.Count) _sounds[i].Play();
    }
}
