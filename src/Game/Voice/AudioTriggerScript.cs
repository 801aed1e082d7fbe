using System.Collections;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// Speaks voice lines through the audio source on its object: a queue played front first, a pool to
/// pick from at random, and for lines that must not talk over others a ticket in the play order
/// shared by the whole run, so independent lines from every object are spoken one at a time.
/// </summary>
public sealed class AudioTriggerScript : Component
{
    /// <summary>Tickets of independent plays, front first; emptied at every run reset.</summary>
    public static readonly Queue<int> playOrder = new(32);

    [NonTuned] public List<AudioInfo> audioInfos = new();
    [NonTuned] public List<AudioInfo> audioQueue = new(4);
    public bool autoPlayQueue = true;
    public bool loopLast = true;
    public bool mustPlayIndependent;
    [NonTuned] public bool finishedQueue;

    private GameControllerScript? game;
    private AudioSource? source;

    // Lines of the queue's front now being played by a routine of this component, so that a second
    // routine never speaks the same line again.
    private int _claimed;
    private readonly Stack<PlayRoutine> _idle = new();

    private static readonly WaitRealSeconds NoDelay = Wait.RealSeconds(0f);
    private static readonly WaitRealSeconds AfterPlayStarts = Wait.RealSeconds(0.1f);

    // A spare car or pedestrian is made in the warm-up but first started far into the run: its
    // voice's play bodies are made with it, two, since the line it is given as it comes into play
    // is still running when its start asks for one of its own.
    protected override void OnCreate()
    {
        while (_idle.Count < FreshPlayBodies) KeepPlay();
    }

    private const int FreshPlayBodies = 2;

    protected override void OnStart()
    {
        game = FindWithTag("GameController")?.GetComponent<GameControllerScript>();
        source = GetComponent<AudioSource>();
        ReservePlay();
        if (autoPlayQueue) PlayNextInQueue(0f, mustPlayIndependent);
    }

    /// <summary>
    /// A voice has its first play's body made ahead, not at its first line (a pedestrian's first
    /// hit, or a stocked police car's radio as it joins the chase, far into the run).
    /// </summary>
    private void ReservePlay()
    {
        if (_idle.Count > 0) return;
        KeepPlay();
    }

    private void KeepPlay()
    {
        var body = new PlayRoutine(this);
        ReserveRoutine(ref body.Handle);
        _idle.Push(body);
    }

    private GameRandom Draws => game.IsAlive() ? game.VoiceRandom : Random;

    /// <summary>Queues one line of the pool, chosen at random, and starts playing it; null when the pool is empty.</summary>
    public Routine? PlayRandomFromList(float delay, bool independent)
    {
        if (audioInfos.Count == 0) return null;
        audioQueue.Add(audioInfos[Draws.Range(0, audioInfos.Count)]);
        return PlayNextInQueue(delay, independent);
    }

    /// <summary>Starts a routine that plays the front line of the queue; each call starts one of its own.</summary>
    public Routine PlayNextInQueue(float delay, bool mustPlayIndependent)
    {
        var body = _idle.Count > 0 ? _idle.Pop() : new PlayRoutine(this);
        body.Begin(delay, mustPlayIndependent);
        // The body's handle of its last play is taken again: a play allocates nothing once warm.
        return RestartRoutine(ref body.Handle, body);
    }

    /// <summary>Silent and empty again, as when made: every play stops (handing back its ticket) and the queue is cleared.</summary>
    public void Hush()
    {
        StopAllRoutines();
        audioQueue.Clear();
        _claimed = 0;
        finishedQueue = false;
        source?.Stop();
    }

    /// <summary>
    /// Silent and as made, before its start, for an object kept through a reload of the level: the
    /// source never played and without a clip (a speaker's lines set it), its play bodies waiting.
    /// </summary>
    public void MakeFresh()
    {
        Hush();
        while (_idle.Count > FreshPlayBodies) _idle.Pop();
        foreach (var body in _idle) body.Forget();
        while (_idle.Count < FreshPlayBodies) KeepPlay();
        var s = GetComponent<AudioSource>();
        if (s != null) s.Clip = null;
        game = null;
        source = null;
    }

    /// <summary>Takes one ticket out of the play order wherever it stands; the others keep their order.</summary>
    public static void ReleaseTicket(int ticket)
    {
        int n = playOrder.Count;
        bool removed = false;
        for (int i = 0; i < n; i++)
        {
            int t = playOrder.Dequeue();
            if (!removed && t == ticket) { removed = true; continue; }
            playOrder.Enqueue(t);
        }
    }

    /// <summary>
    /// One play, as a reusable routine body: wait the delay, take a ticket and wait for the front when
    /// independent, play the first line no other routine is playing, show its subtitle, wait for the
    /// sound to end, then take the line off the queue. A stop for any reason gives the ticket back.
    /// </summary>
    private sealed class PlayRoutine : IEnumerator, IDisposable
    {
        private readonly AudioTriggerScript _owner;
        private readonly WaitUntil _untilMyTurn;
        private readonly WaitWhile _whileSounding;
        private float _delay;
        private bool _independent;
        private int _step;
        private int _ticket;
        private bool _holdsTicket;
        private bool _holdsLine;
        private bool _inUse;
        private object? _current;
        public Routine? Handle;

        public PlayRoutine(AudioTriggerScript owner)
        {
            _owner = owner;
            _untilMyTurn = Wait.Until(IsMyTurn);
            _whileSounding = Wait.While(IsSounding);
        }

        public object? Current => _current;

        public void Begin(float delay, bool independent)
        {
            _delay = delay;
            _independent = independent;
            _step = 0;
            _holdsTicket = false;
            _holdsLine = false;
            _inUse = true;
            _current = null;
        }

        // A play's delay is one of a few lengths: the wait for the last one is kept and reused.
        private WaitRealSeconds? _delayWait;

        private WaitRealSeconds DelayWait()
        {
            if (_delayWait == null || _delayWait.Duration != _delay) _delayWait = Wait.RealSeconds(_delay);
            return _delayWait;
        }

        private bool IsMyTurn() => playOrder.Count > 0 && playOrder.Peek() == _ticket;

        private bool IsSounding() => _owner.source != null && _owner.source.IsPlaying;

        // A line is left when the queue holds one that no other routine of this component is playing.
        private bool LineLeft => _owner.audioQueue.Count > _owner._claimed;

        public bool MoveNext()
        {
            var o = _owner;
            switch (_step)
            {
                case 0:
                    _step = 1;
                    _current = _delay > 0f ? DelayWait() : NoDelay;
                    return true;
                case 1:
                    if (!LineLeft) return false;
                    if (_independent)
                    {
                        _ticket = o.Draws.Range(int.MinValue, int.MaxValue);
                        playOrder.Enqueue(_ticket);
                        _holdsTicket = true;
                        if (o.game != null) o.game.playOrderPeak = Math.Max(o.game.playOrderPeak, playOrder.Count);
                        _step = 2;
                        _current = _untilMyTurn;
                        return true;
                    }
                    goto case 2;
                case 2:
                    // Another routine of this component may have spoken the line while this one waited.
                    if (!LineLeft)
                    {
                        GiveBackTicket();
                        return false;
                    }
                    int index = o._claimed;
                    o._claimed++;
                    _holdsLine = true;
                    var line = o.audioQueue[index];
                    if (o.source != null)
                    {
                        if (o.audioQueue.Count == index + 1) o.source.Loop = o.loopLast;
                        o.source.Clip = line.clip;
                    }
                    if (line.subtitle != null && o.game.IsAlive())
                    {
                        o.game.ShowSubtitle(line.subtitle, line.clip.Length);
                        o.game.subtitlesShown++;
                    }
                    o.source?.Play();
                    if (o.game != null) o.game.voiceLinesPlayed++;
                    _step = 3;
                    _current = AfterPlayStarts;
                    return true;
                case 3:
                    _step = 4;
                    _current = _whileSounding;
                    return true;
                case 4:
                    if (o.audioQueue.Count > 0) o.audioQueue.RemoveAt(0);
                    ReleaseLine();
                    o.finishedQueue = o.audioQueue.Count == 0;
                    GiveBackTicket();
                    _step = 5;
                    if (o.autoPlayQueue) o.PlayNextInQueue(0f, _independent);
                    return false;
                default:
                    return false;
            }
        }

        private void GiveBackTicket()
        {
            if (!_holdsTicket) return;
            _holdsTicket = false;
            ReleaseTicket(_ticket);
        }

        private void ReleaseLine()
        {
            if (!_holdsLine) return;
            _holdsLine = false;
            _owner._claimed = Math.Max(0, _owner._claimed - 1);
        }

        /// <summary>Called once when the routine stops, however it stopped; the body then waits for reuse.</summary>
        public void Dispose()
        {
            if (!_inUse) return;
            _inUse = false;
            GiveBackTicket();
            ReleaseLine();
            _current = null;
            _owner._idle.Push(this);
        }

        /// <summary>Back as made, for a voice kept through a reload.</summary>
        public void Forget()
        {
            _delay = 0f;
            _independent = false;
            _step = 0;
            _ticket = 0;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
