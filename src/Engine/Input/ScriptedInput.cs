using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Input driven by code: tests, the headless host and the autoplay driver write what the player
/// would do; it reaches the game through the same snapshot as real devices.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // Indexed by key: the whole table is copied into the snapshot every frame.
    private readonly bool[] _held = new bool[(int)Key.Count];
    // Room for a player's busiest frame (several keys and fingers at once), so none of it grows mid-run.
    private readonly List<Key> _taps = new(16);
    private readonly Dictionary<int, Vector2> _fingers = new(10);
    private readonly List<int> _lifts = new(10);
    private readonly HashSet<int> _reported = new(10);
    private readonly List<int> _liftAfterReport = new(10);
    private readonly List<int> _cancels = new(10);
    private Vector2 _mouse;
    private bool _mouseHeld;
    private bool _click;
    private float _tilt;

    /// <summary>Runs before each frame's snapshot; the autoplay driver hooks in here.</summary>
    public Action<ScriptedInput>? BeforeFrame { get; set; }

    public void Hold(Key k) => _held[(int)k] = true;
    public void Release(Key k) => _held[(int)k] = false;
    /// <summary>Down this frame, up the next.</summary>
    public void Tap(Key k) => _taps.Add(k);

    public void MoveMouse(Vector2 p) => _mouse = p;
    public void MouseDown(Vector2 p) { _mouse = p; _mouseHeld = true; }
    public void MouseUp(Vector2 p) { _mouse = p; _mouseHeld = false; }
    /// <summary>Press and release within one frame.</summary>
    public void Click(Vector2 p) { _mouse = p; _click = true; }

    public void TouchDown(int finger, Vector2 p) => _fingers[finger] = p;
    public void TouchMove(int finger, Vector2 p) => _fingers[finger] = p;
    /// <summary>Lifts a finger. One put down in the same frame is still seen for that frame and ends in the next.</summary>
    public void TouchUp(int finger)
    {
        if (!_fingers.ContainsKey(finger)) return;
        if (!_reported.Contains(finger)) { if (!_liftAfterReport.Contains(finger)) _liftAfterReport.Add(finger); return; }
        _fingers.Remove(finger);
        _reported.Remove(finger);
        _lifts.Add(finger);
    }

    /// <summary>The system takes a finger away (a call comes in): it ends as canceled, not ended.</summary>
    public void TouchCancel(int finger)
    {
        if (!_fingers.Remove(finger)) return;
        _reported.Remove(finger);
        _liftAfterReport.Remove(finger);
        _cancels.Add(finger);
    }

    public void Tilt(float x) => _tilt = x;

    public void Fill(InputState input)
    {
        BeforeFrame?.Invoke(this);
        for (int k = 1; k < (int)Key.Count; k++) input.SetKey((Key)k, _held[k]);
        foreach (var k in _taps) input.PressKeyOnce(k);
        _taps.Clear();
        if (_click) { input.ClickMouseOnce(_mouse); _click = false; }
        input.SetMouse(_mouse, _mouseHeld);
        foreach (var f in _lifts) input.LiftTouch(f);
        _lifts.Clear();
        foreach (var (id, p) in _fingers) { input.SetTouch(id, p); _reported.Add(id); }
        // Fingers that went down and up before this frame: lift them in the next one.
        foreach (var f in _liftAfterReport) TouchUp(f);
        _liftAfterReport.Clear();
        foreach (var f in _cancels) input.CancelTouch(f);
        _cancels.Clear();
        input.SetTilt(_tilt);
    }
}
