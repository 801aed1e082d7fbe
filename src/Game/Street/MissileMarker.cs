using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A lane warning marker and the missile it carries. The run controller places it, moves it and
/// launches it; done, it parks switched off in the controller's free list for the next barrage.
/// </summary>
public sealed class MissileMarker : Component
{
    /// <summary>The launch flash's object name; every other effect belongs to the impact.</summary>
    public const string FireName = "fire";

    [NonTuned] public GameControllerScript? home;
    private readonly List<Animation> _animations = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<AudioSource> _sounds = new();
    private bool _found;
    private bool _launched;
    private bool _retiring;

    public bool Launched => _launched;

    protected override void OnStart()
    {
        Find();
        PlaySound(0);
    }

    private void Find()
    {
        if (_found) return;
        _found = true;
        SceneObject.GetComponentsInChildren(_animations, includeInactive: true);
        SceneObject.GetComponentsInChildren(_particles, includeInactive: true);
        SceneObject.GetComponentsInChildren(_sounds, includeInactive: true);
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
        SceneObject.SetActive(true);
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

    public void Park()
    {
        SceneObject.SetActive(false);
        home?.freeMarkers.Add(this);
    }

    // Sounds in template order: 0 the warning beep, 1 the whistle, 2 the blast.
    private void PlaySound(int i)
    {
        if (i < _sounds.Count) _sounds[i].Play();
    }
}
