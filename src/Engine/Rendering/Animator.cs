using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// A small state machine of clips, shared by every animator that uses it: states, transitions fired by
/// named triggers (from one state or from any), and transitions taken when a one-shot clip ends.
/// </summary>
public sealed class AnimatorController
{
    internal sealed class State
    {
        public string Name = "";
        public AnimationClip? Clip;
    }

    internal readonly record struct Transition(string? From, string? Trigger, string To);

    internal readonly List<State> States = new();
    internal readonly List<Transition> Transitions = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>The state an animator starts in: the first added.</summary>
    public string? DefaultState => States.Count > 0 ? States[0].Name : null;

    public AnimatorController AddState(string name, AnimationClip? clip = null)
    {
        States.Add(new State { Name = name, Clip = clip });
        return this;
    }

    /// <summary>While in state from, the trigger moves to state to.</summary>
    public AnimatorController AddTransition(string from, string trigger, string to)
    {
        Transitions.Add(new Transition(from, trigger, to));
        return this;
    }

    /// <summary>From any other state, the trigger moves to state to.</summary>
    public AnimatorController AddAnyStateTransition(string trigger, string to)
    {
        Transitions.Add(new Transition(null, trigger, to));
        return this;
    }

    /// <summary>When state from's one-shot clip has ended, move on to state to.</summary>
    public AnimatorController AddExitTransition(string from, string to)
    {
        Transitions.Add(new Transition(from, null, to));
        return this;
    }

    internal State? Find(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return States[i];
        return null;
    }

    /// <summary>
    /// Standing (or walking on the spot) until the trigger "Die", then a fall-over onto the back that
    /// holds. The body is the child at bodyPath ("" for the object itself); the fall turns it relative to
    /// its pose, so the game can keep placing and facing the object.
    /// </summary>
    public static AnimatorController FallOver(string bodyPath = "Body", float seconds = 0.55f, bool walk = false)
    {
        var idle = new AnimationClip(walk ? "Walk" : "Idle", AnimationWrap.Loop);
        if (walk)
            idle.Move(bodyPath, (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0.06f, 0f)), (0.5f, Vector3.Zero))
                .Turn(bodyPath, (0f, new Vector3(0f, 0f, -3f)), (0.25f, Vector3.Zero), (0.5f, new Vector3(0f, 0f, 3f)), (0.75f, Vector3.Zero), (1f, new Vector3(0f, 0f, -3f)));
        else
            idle.Length = 1f;

        // Tips over backwards, speeding up like a falling body, with a small bounce at the end.
        var die = new AnimationClip("Die", AnimationWrap.ClampForever)
            .Turn(bodyPath,
                (0f, Vector3.Zero),
                (seconds * 0.45f, new Vector3(-22f, 0f, 4f)),
                (seconds * 0.8f, new Vector3(-78f, 0f, 8f)),
                (seconds, new Vector3(-90f, 0f, 8f)),
                (seconds * 1.15f, new Vector3(-84f, 0f, 8f)),
                (seconds * 1.3f, new Vector3(-90f, 0f, 8f)))
            .Move(bodyPath,
                (0f, Vector3.Zero),
                (seconds, new Vector3(0f, 0.12f, 0f)),
                (seconds * 1.3f, new Vector3(0f, 0.1f, 0f)));

        return new AnimatorController("FallOver")
            .AddState(idle.Name, idle)
            .AddState("Dead", die)
            .AddTransition(idle.Name, "Die", "Dead");
    }
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: triggers set by the game move it between
/// states; each state plays its clip. A trigger stays set until a transition uses it.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<string> _triggers = new(4);
    private readonly ClipPlayer _player = new();
    private AnimatorController? _controller;
    private AnimatorController.State? _state;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            // Room for the controller's longest clip now: a pedestrian's first fall would make it mid-run.
            if (value != null)
                for (int i = 0; i < value.States.Count; i++)
                    if (value.States[i].Clip is { } clip) _player.Reserve(clip.Tracks.Count);
            if (Created) NoteHomePose();
            if (Created && value?.DefaultState != null) Enter(value.DefaultState);
        }
    }

    public float Speed { get; set; } = 1f;

    public string? CurrentState => _state?.Name;

    /// <summary>Seconds since the current state was entered (scaled by <see cref="Speed"/>).</summary>
    public float StateTime => _player.Time;

    public bool IsInState(string name) => _state != null && _state.Name == name;

    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name)) _triggers.Add(name);
        // A trigger acts at once, so the game sees the new state in the same frame.
        Evaluate();
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Jumps straight into a state.</summary>
    public void Play(string state) => Enter(state);

    // Where every transform the controller's clips move rested before the first state began.
    private Transform?[] _homeTargets = [];
    private Vector3[] _homePos = [];
    private Quaternion[] _homeRot = [];
    private Vector3[] _homeScale = [];

    protected internal override void OnCreate()
    {
        NoteHomePose();
        if (_state == null && _controller?.DefaultState != null) Enter(_controller.DefaultState);
    }

    private void NoteHomePose()
    {
        if (_controller == null) return;
        int n = 0;
        foreach (var st in _controller.States) n += st.Clip?.Tracks.Count ?? 0;
        _homeTargets = new Transform?[n];
        _homePos = new Vector3[n];
        _homeRot = new Quaternion[n];
        _homeScale = new Vector3[n];
        int i = 0;
        foreach (var st in _controller.States)
        {
            if (st.Clip == null) continue;
            foreach (var track in st.Clip.Tracks)
            {
                var t = ClipPlayer.Resolve(Transform, track.Path);
                _homeTargets[i] = t;
                if (t != null) (_homePos[i], _homeRot[i], _homeScale[i]) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
                i++;
            }
        }
    }

    /// <summary>Back to how it was made: every animated transform at its first pose, no trigger set, the first state begun anew.</summary>
    public void Rebind()
    {
        _triggers.Clear();
        for (int i = 0; i < _homeTargets.Length; i++)
        {
            var t = _homeTargets[i];
            if (t == null || t.Owner.IsDestroyed) continue;
            t.LocalPosition = _homePos[i];
            t.LocalRotation = _homeRot[i];
            t.LocalScale = _homeScale[i];
        }
        _state = null;
        if (_controller?.DefaultState != null) Enter(_controller.DefaultState);
    }

    protected internal override void OnEnable() => World.Rendering.AddEffect(this);
    protected internal override void OnDisable() => World.Rendering.RemoveEffect(this);

    private void Enter(string name)
    {
        var s = _controller?.Find(name);
        if (s == null) return;
        _state = s;
        if (s.Clip != null) _player.Start(SceneObject, s.Clip);
        else _player.Stop();
    }

    private void Evaluate()
    {
        if (_controller == null) return;
        // Follow at most a few transitions per call so a cycle of triggers cannot spin forever.
        for (int guard = 0; guard < 4; guard++)
        {
            bool moved = false;
            var list = _controller.Transitions;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.From != null && (_state == null || t.From != _state.Name)) continue;
                if (t.From == null && _state != null && _state.Name == t.To) continue;
                if (t.Trigger != null)
                {
                    int at = _triggers.IndexOf(t.Trigger);
                    if (at < 0) continue;
                    _triggers.RemoveAt(at);
                }
                else if (!_player.Finished) continue;
                Enter(t.To);
                moved = true;
                break;
            }
            if (!moved) return;
        }
    }

    internal void Advance(float dt)
    {
        _player.Advance(dt * Speed);
        if (_triggers.Count > 0 || _player.Finished) Evaluate();
    }
}
