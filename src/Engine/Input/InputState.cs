using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>Keys the game and the hosts know. Values index the state arrays.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    Left, Right, Up, Down,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // The first gamepad's buttons, read like keys (A bottom, B right, X left, Y top of the face buttons).
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadStart, PadBack,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    /// <summary>Pixels from the window's bottom-left corner, y up (the game's screen convention).</summary>
    public Vector2 Position;
    public Vector2 DeltaPosition;
}

/// <summary>Something that feeds the frame's input: the window's devices, or a script.</summary>
public interface IInputSource
{
    void Fill(InputState input);
}

/// <summary>
/// The frame's input snapshot. Sources write raw held states between BeginFrame and EndFrame;
/// EndFrame derives what went down and up this frame and the touch phases.
/// Screen positions are in pixels from the bottom-left corner, y up.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];
    private readonly bool[] _rawHeld = new bool[KeyCount];
    private readonly bool[] _rawPressedThisFrame = new bool[KeyCount];

    private readonly List<Touch> _touches = new();
    private readonly List<RawTouch> _rawTouches = new();
    private readonly List<RawTouch> _prevTouches = new();

    private struct RawTouch
    {
        public int Id;
        public Vector2 Position;
        public bool Canceled;
    }

    private bool _rawMouse;
    private bool _rawMouseClicked;
    private bool _mouseWas;
    private Vector2 _rawMousePos;
    private Vector2 _prevMousePos;

    // ---- what the game reads ------------------------------------------------------------

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _held[(int)k] && !_wasHeld[(int)k];
    public bool GetKeyUp(Key k) => !_held[(int)k] && _wasHeld[(int)k];

    public bool MouseButton { get; private set; }
    public bool MouseButtonDown { get; private set; }
    public bool MouseButtonUp { get; private set; }
    public Vector2 MousePosition { get; private set; }

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    /// <summary>This frame's touches; foreach over it allocates nothing.</summary>
    public ListView<Touch> Touches => new(_touches);

    /// <summary>Acceleration in units of gravity; x is the device's left-right tilt.</summary>
    public Vector3 Acceleration { get; private set; }

    /// <summary>When on, the primary mouse button also acts as finger 0.</summary>
    public bool MouseActsAsTouch { get; set; }

    /// <summary>Whether the window has the keyboard focus; the window host clears it when the player switches away.</summary>
    public bool WindowFocused { get; set; } = true;

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    // ---- what sources write -------------------------------------------------------------

    public void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, KeyCount);
        Array.Clear(_rawPressedThisFrame);
        _rawMouseClicked = false;
        _prevTouches.Clear();
        _prevTouches.AddRange(_rawTouches);
        // Touches persist across frames until the source lifts them.
        for (int i = _rawTouches.Count - 1; i >= 0; i--)
            if (_rawTouches[i].Canceled) _rawTouches.RemoveAt(i);
    }

    public void SetKey(Key key, bool held) => _rawHeld[(int)key] = held;

    /// <summary>A key that went down and up within one frame (a quick tap): down this frame, up the next.</summary>
    public void PressKeyOnce(Key key) => _rawPressedThisFrame[(int)key] = true;

    public void SetMouse(Vector2 position, bool buttonHeld)
    {
        _rawMousePos = position;
        _rawMouse = buttonHeld;
    }

    /// <summary>A press and release within one frame: down this frame, up the next, so a finger 0 made from it also ends.</summary>
    public void ClickMouseOnce(Vector2 position)
    {
        _rawMousePos = position;
        _rawMouseClicked = true;
    }

    /// <summary>Finger down (or still down) at a position.</summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < _rawTouches.Count; i++)
        {
            if (_rawTouches[i].Id != fingerId) continue;
            _rawTouches[i] = new RawTouch { Id = fingerId, Position = position };
            return;
        }
        _rawTouches.Add(new RawTouch { Id = fingerId, Position = position });
    }

    public void LiftTouch(int fingerId)
    {
        for (int i = 0; i < _rawTouches.Count; i++)
            if (_rawTouches[i].Id == fingerId) { _rawTouches.RemoveAt(i); return; }
    }

    public void CancelTouch(int fingerId)
    {
        for (int i = 0; i < _rawTouches.Count; i++)
            if (_rawTouches[i].Id == fingerId) { var t = _rawTouches[i]; t.Canceled = true; _rawTouches[i] = t; return; }
    }

    public void SetTilt(float x) => Acceleration = new Vector3(x, -1f, 0f);

    public void EndFrame()
    {
        // A tap shorter than a frame is held for this one frame and released in the next.
        for (int i = 0; i < KeyCount; i++)
            _held[i] = _rawHeld[i] || (_rawPressedThisFrame[i] && !_wasHeld[i]);

        bool mouse = _rawMouse || (_rawMouseClicked && !_mouseWas);
        MouseButtonDown = mouse && !_mouseWas;
        MouseButtonUp = !mouse && _mouseWas;
        MouseButton = mouse;
        _prevMousePos = MousePosition;
        MousePosition = _rawMousePos;
        _mouseWas = mouse;

        _touches.Clear();
        // Fingers that were down last frame and are gone now end this frame.
        for (int i = 0; i < _prevTouches.Count; i++)
        {
            var p = _prevTouches[i];
            if (p.Canceled) continue;
            int now = IndexOfRaw(p.Id);
            if (now < 0)
                _touches.Add(new Touch { FingerId = p.Id, Phase = TouchPhase.Ended, Position = p.Position });
        }
        for (int i = 0; i < _rawTouches.Count; i++)
        {
            var r = _rawTouches[i];
            int before = IndexOfPrev(r.Id);
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (r.Canceled) phase = TouchPhase.Canceled;
            else if (before < 0) phase = TouchPhase.Began;
            else
            {
                delta = r.Position - _prevTouches[before].Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            _touches.Add(new Touch { FingerId = r.Id, Phase = phase, Position = r.Position, DeltaPosition = delta });
        }

        if (MouseActsAsTouch && (MouseButton || MouseButtonDown || MouseButtonUp) && IndexOfTouch(0) < 0)
        {
            TouchPhase phase = MouseButtonDown ? TouchPhase.Began
                : MouseButtonUp ? TouchPhase.Ended
                : MousePosition != _prevMousePos ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch { FingerId = 0, Phase = phase, Position = MousePosition, DeltaPosition = MousePosition - _prevMousePos });
        }
    }

    private int IndexOfRaw(int id)
    {
        for (int i = 0; i < _rawTouches.Count; i++) if (_rawTouches[i].Id == id) return i;
        return -1;
    }

    private int IndexOfPrev(int id)
    {
        for (int i = 0; i < _prevTouches.Count; i++) if (_prevTouches[i].Id == id) return i;
        return -1;
    }

    private int IndexOfTouch(int id)
    {
        for (int i = 0; i < _touches.Count; i++) if (_touches[i].FingerId == id) return i;
        return -1;
    }

    /// <summary>Drops all held state, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawHeld);
        _rawMouse = false;
        // Fingers down now end in the next snapshot rather than vanishing.
        _rawTouches.Clear();
    }
}
