using System.Numerics;

namespace GetawayGrid.Engine;

public enum AnimationWrap
{
    /// <summary>Plays once and stops on the last pose.</summary>
    Once,
    Loop,
    /// <summary>Plays once and keeps holding the last pose (still playing).</summary>
    ClampForever,
}

/// <summary>
/// Keyframes for an object's children: position, rotation and scale over time (linear between keys,
/// rotations along the shortest arc), switching objects on and off, and timed calls. A track names its
/// target by a path of child names below the animated object ("" is the object itself, "a/b" a grandchild).
/// Relative tracks apply their values on top of the pose the target had when the clip started.
/// </summary>
public sealed class AnimationClip
{
    internal enum Channel { Position, Rotation, Scale, Active }

    internal sealed class Track
    {
        public string Path = "";
        public Channel Channel;
        public bool Relative;
        public float[] Times = [];
        public Vector3[] Vectors = [];
        public Quaternion[] Rotations = [];
        public bool[] Flags = [];
    }

    internal readonly record struct Event(float Time, Action<SceneObject> Call);

    internal readonly List<Track> Tracks = new();
    internal readonly List<Event> Events = new();
    private float _length;

    public AnimationClip(string name, AnimationWrap wrap = AnimationWrap.Once)
    {
        Name = name;
        Wrap = wrap;
    }

    public string Name { get; }
    public AnimationWrap Wrap { get; set; }

    /// <summary>Seconds; the last key's time unless set longer.</summary>
    public float Length
    {
        get => _length;
        set => _length = MathF.Max(value, 0f);
    }

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => AddVectors(path, Channel.Position, false, keys);
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => AddVectors(path, Channel.Scale, false, keys);

    /// <summary>Offsets added to the target's starting position.</summary>
    public AnimationClip Move(string path, params (float Time, Vector3 Value)[] keys) => AddVectors(path, Channel.Position, true, keys);

    /// <summary>Rotations as Euler degrees (pitch, yaw, roll).</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Euler)[] keys) => AddRotations(path, false, keys);

    /// <summary>Turns (Euler degrees) applied on top of the target's starting rotation.</summary>
    public AnimationClip Turn(string path, params (float Time, Vector3 Euler)[] keys) => AddRotations(path, true, keys);

    /// <summary>Switches the target on or off at the given times.</summary>
    public AnimationClip Active(string path, params (float Time, bool On)[] keys)
    {
        var t = new Track { Path = path, Channel = Channel.Active };
        Sort(keys);
        t.Times = new float[keys.Length];
        t.Flags = new bool[keys.Length];
        for (int i = 0; i < keys.Length; i++) { t.Times[i] = keys[i].Time; t.Flags[i] = keys[i].On; }
        return AddTrack(t);
    }

    /// <summary>Calls an action with the animated object when playback passes a time.</summary>
    public AnimationClip At(float time, Action<SceneObject> call)
    {
        Events.Add(new Event(time, call));
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _length = MathF.Max(_length, time);
        return this;
    }

    private AnimationClip AddVectors(string path, Channel ch, bool relative, (float Time, Vector3 Value)[] keys)
    {
        Sort(keys);
        var t = new Track { Path = path, Channel = ch, Relative = relative, Times = new float[keys.Length], Vectors = new Vector3[keys.Length] };
        for (int i = 0; i < keys.Length; i++) { t.Times[i] = keys[i].Time; t.Vectors[i] = keys[i].Value; }
        return AddTrack(t);
    }

    private AnimationClip AddRotations(string path, bool relative, (float Time, Vector3 Euler)[] keys)
    {
        Sort(keys);
        var t = new Track { Path = path, Channel = Channel.Rotation, Relative = relative, Times = new float[keys.Length], Rotations = new Quaternion[keys.Length] };
        for (int i = 0; i < keys.Length; i++) { t.Times[i] = keys[i].Time; t.Rotations[i] = MathUtil.Euler(keys[i].Euler); }
        return AddTrack(t);
    }

    private AnimationClip AddTrack(Track t)
    {
        if (t.Times.Length == 0) return this;
        Tracks.Add(t);
        _length = MathF.Max(_length, t.Times[^1]);
        return this;
    }

    private static void Sort<T>((float Time, T V)[] keys) => Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));

    /// <summary>Where a time falls between two keys: the index of the first and the blend towards the next.</summary>
    internal static void Locate(float[] times, float t, out int i, out float blend)
    {
        if (t <= times[0] || times.Length == 1) { i = 0; blend = 0f; return; }
        if (t >= times[^1]) { i = times.Length - 1; blend = 0f; return; }
        i = 0;
        while (i + 1 < times.Length && times[i + 1] < t) i++;
        float span = times[i + 1] - times[i];
        blend = span > 0 ? (t - times[i]) / span : 1f;
    }
}

/// <summary>
/// Plays clips that animate an object's children. Sampled after the frame's game code (scaled time), so
/// a played clip shows from the next frame on.
/// </summary>
public sealed class Animation : Component
{
    private readonly List<AnimationClip> _clips = new();
    private readonly ClipPlayer _player = new();

    /// <summary>The clip Play() starts; the first added unless set.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value != null) _player.Reserve(value.Tracks.Count);
        }
    }

    private AnimationClip? _clip;
    public bool PlayOnAwake { get; set; }
    public float Speed { get; set; } = 1f;

    public bool IsPlaying => _player.IsPlaying;
    /// <summary>Seconds into the current clip.</summary>
    public float PlaybackTime => _player.Time;
    public AnimationClip? Current => _player.Clip;

    public void AddClip(AnimationClip clip)
    {
        _clips.Add(clip);
        Clip ??= clip;
        // Room for the clip's tracks now, while the object is made: its first play, a missile
        // marker's launch or a tanker's barrage far into a run, then allocates nothing.
        _player.Reserve(clip.Tracks.Count);
    }

    public AnimationClip? GetClip(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == name) return _clips[i];
        return null;
    }

    /// <summary>Starts the default clip from its beginning.</summary>
    public bool Play() => Clip != null && Play(Clip);

    public bool Play(string name)
    {
        var c = GetClip(name);
        return c != null && Play(c);
    }

    public bool Play(AnimationClip clip)
    {
        _player.Start(SceneObject, clip);
        return true;
    }

    /// <summary>Stops where it is: the pose stays as last sampled.</summary>
    public void Stop() => _player.Stop();

    /// <summary>Stopped with no clip begun, as built (for an object reused as a new one); the clips stay.</summary>
    public void ResetAsNew() => _player.Forget();

    internal override void ResetAsBuilt(Component recipe) => ResetAsNew();

    protected internal override void OnEnable()
    {
        World.Rendering.AddEffect(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => World.Rendering.RemoveEffect(this);

    internal void Advance(float dt) => _player.Advance(dt * Speed);
}

/// <summary>Plays one clip on one object: binds its tracks to the targets and samples them.</summary>
internal sealed class ClipPlayer
{
    private SceneObject? _root;
    private Transform?[] _targets = [];
    private Vector3[] _restPos = [];
    private Quaternion[] _restRot = [];
    private Vector3[] _restScale = [];
    private int _nextEvent;

    public AnimationClip? Clip { get; private set; }
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>A one-shot clip reached its end.</summary>
    public bool Finished => Clip != null && Clip.Wrap != AnimationWrap.Loop && Time >= Clip.Length;

    /// <summary>Makes room for clips of up to this many tracks, so that starting one later allocates nothing.</summary>
    public void Reserve(int n)
    {
        if (_targets.Length >= n) return;
        _targets = new Transform?[n];
        _restPos = new Vector3[n];
        _restRot = new Quaternion[n];
        _restScale = new Vector3[n];
    }

    public void Start(SceneObject root, AnimationClip clip)
    {
        _root = root;
        Clip = clip;
        Time = 0f;
        _nextEvent = 0;
        IsPlaying = true;
        int n = clip.Tracks.Count;
        Reserve(n);
        for (int i = 0; i < n; i++)
        {
            var t = Resolve(root.Transform, clip.Tracks[i].Path);
            _targets[i] = t;
            if (t == null) continue;
            _restPos[i] = t.LocalPosition;
            _restRot[i] = t.LocalRotation;
            _restScale[i] = t.LocalScale;
        }
        Sample(0f);
        FireEvents(0f);
    }

    public void Stop() => IsPlaying = false;

    /// <summary>No clip begun: as made.</summary>
    public void Forget()
    {
        _root = null;
        Clip = null;
        Time = 0f;
        IsPlaying = false;
        _nextEvent = 0;
    }

    public void Advance(float dt)
    {
        if (!IsPlaying || Clip == null || _root == null || _root.IsDestroyed) return;
        float len = Clip.Length;
        float t = Time + dt;
        if (Clip.Wrap == AnimationWrap.Loop && len > 0f)
        {
            if (t >= len)
            {
                FireEvents(len);
                t %= len;
                _nextEvent = 0;
            }
            Time = t;
            Sample(t);
            FireEvents(t);
            return;
        }
        Time = MathF.Min(t, len);
        Sample(Time);
        FireEvents(Time);
        if (t >= len && Clip.Wrap == AnimationWrap.Once) IsPlaying = false;
    }

    /// <summary>Calls the events up to a time that have not been called in this pass through the clip.</summary>
    private void FireEvents(float upTo)
    {
        var events = Clip!.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Time <= upTo) events[_nextEvent++].Call(_root!);
    }

    private void Sample(float time)
    {
        var clip = Clip!;
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var target = _targets[i];
            if (target == null || target.Owner.IsDestroyed) continue;
            var tr = clip.Tracks[i];
            AnimationClip.Locate(tr.Times, time, out int k, out float b);
            int k2 = Math.Min(k + 1, tr.Times.Length - 1);
            switch (tr.Channel)
            {
                case AnimationClip.Channel.Position:
                    {
                        var v = Vector3.Lerp(tr.Vectors[k], tr.Vectors[k2], b);
                        target.LocalPosition = tr.Relative ? _restPos[i] + v : v;
                        break;
                    }
                case AnimationClip.Channel.Scale:
                    {
                        var v = Vector3.Lerp(tr.Vectors[k], tr.Vectors[k2], b);
                        target.LocalScale = tr.Relative ? _restScale[i] * v : v;
                        break;
                    }
                case AnimationClip.Channel.Rotation:
                    {
                        var q = Quaternion.Slerp(tr.Rotations[k], tr.Rotations[k2], b);
                        target.LocalRotation = tr.Relative ? _restRot[i] * q : q;
                        break;
                    }
                case AnimationClip.Channel.Active:
                    {
                        // Step keys: the last key at or before the time holds.
                        int j = -1;
                        for (int n = 0; n < tr.Times.Length && tr.Times[n] <= time; n++) j = n;
                        if (j >= 0 && target.Owner.ActiveSelf != tr.Flags[j]) target.Owner.SetActive(tr.Flags[j]);
                        break;
                    }
            }
        }
    }

    internal static Transform? Resolve(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        Transform? t = root;
        int start = 0;
        while (t != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            t = FindChild(t, path.AsSpan(start, end - start));
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    private static Transform? FindChild(Transform t, ReadOnlySpan<char> name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.Owner.IsDestroyed && name.SequenceEqual(c.Owner.Name)) return c;
        }
        return null;
    }
}
