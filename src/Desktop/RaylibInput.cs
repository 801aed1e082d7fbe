/*
 * Copies raylib's device state into the engine's InputState once per frame. Poll has to run before
 * Fill, because it gathers the key presses that Fill and WasPressed look up in _pressed. Fill
 * first settles window focus, then writes keys, mouse, touches, tilt and gamepad buttons in turn.
 * Two things carry over between frames: whether the window had focus, and which finger ids were
 * down, so that releases can be reported.
 */
using System.Numerics;
using GetawayGrid.Desktop.Render;
using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>The window's keyboard, mouse, touches and gamepad, written into the frame's input snapshot.</summary>
internal sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.12f;
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private bool _hadFocus = true;
    // Keys pressed since the last poll; raylib's own pressed test misses a press and release between two frames.
    private readonly bool[] _pressed = new bool[512];

    /// <summary>Once per frame, before anything asks about presses.</summary>
    public void Poll()
    {
        // Presses last for one frame only; without the clearing, a key would count as pressed for
        // good. GetKeyPressed hands out one queued key per call and 0 once the queue is empty,
        // which ends the loop.
        Array.Clear(_pressed);
        int k;
        while ((k = Raylib.GetKeyPressed()) != 0)
            if ((uint)k < (uint)_pressed.Length) _pressed[k] = true;
    }

    /// <summary>Went down this frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key] || Raylib.IsKeyPressed(key);

    /// <summary>
    /// Gives KeyboardKey.Null for an engine key that BuildKeyMap leaves unassigned.
    /// </summary>
    public static KeyboardKey Map(Key key) => KeyMap[(int)key];

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // The three loops rely on letters, digits and function keys being consecutive in both
        // enums: i = 2 pairs Key.A + 2 with KeyboardKey.A + 2, the C key. Entries not assigned
        // here stay KeyboardKey.Null, which Fill skips; the pad keys are among those left out,
        // since FillGamepad sets them.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        return map;
    }

    public void Fill(InputState input)
    {
        // Keys held while the window lost focus would otherwise stay down for good.
        input.WindowFocused = Raylib.IsWindowFocused();
        if (!input.WindowFocused)
        {
            // Everything is released once, on the first frame without focus. The finger list is
            // emptied as well, so no lift is sent later for a touch from before the loss. The
            // return below keeps all devices, the gamepad included, from writing until focus is
            // back.
            if (_hadFocus) input.ReleaseAll();
            _fingers.Clear();
            _hadFocus = false;
            input.SetTilt(0f);
            return;
        }
        _hadFocus = true;

        for (int k = 1; k < (int)Key.Count; k++)
        {
            KeyboardKey rk = KeyMap[k];
            if (rk == KeyboardKey.Null) continue;
            bool down = Raylib.IsKeyDown(rk);
            input.SetKey((Key)k, down);
            // Pressed and released between two frames: still a press.
            if (!down && WasPressed(rk)) input.PressKeyOnce((Key)k);
        }

        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        // At least 1, because both sizes are divisors below. With a 1280x720 screen rendered at
        // 2560x1440, a mouse at (100, 50) becomes (200, 100).
        int screenW = Math.Max(1, Raylib.GetScreenWidth()), screenH = Math.Max(1, Raylib.GetScreenHeight());
        // Mouse coordinates are in screen units; the game works in render pixels.
        Vector2 mouse = Raylib.GetMousePosition() * new Vector2((float)renderW / screenW, (float)renderH / screenH);
        Vector2 pos = RenderMath.ToEngineScreen(mouse, renderH);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetMouse(pos, held);

        FillTouches(input, held, renderW, renderH, screenW, screenH);
        input.SetTilt(Tilt());
        FillGamepad(input);
    }

    private static readonly (Key Key, GamepadButton Button)[] PadMap =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft), (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadBack, GamepadButton.MiddleLeft),
    ];

    private static void FillGamepad(InputState input)
    {
        // Only the first gamepad is read. When it is unplugged, pad is false and each mapped key
        // is set to up, so a button held at that moment does not stick.
        bool pad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < PadMap.Length; i++)
        {
            var (key, button) = PadMap[i];
            input.SetKey(key, pad && Raylib.IsGamepadButtonDown(0, button));
            // A press and release between two frames still counts once.
            if (pad && Raylib.IsGamepadButtonPressed(0, button)) input.PressKeyOnce(key);
        }
    }

    private readonly List<int> _fingers = new();
    private readonly List<int> _seen = new();

    private void FillTouches(InputState input, bool mouseHeld, int renderW, int renderH, int screenW, int screenH)
    {
        int count = Raylib.GetTouchPointCount();
        // On a desktop raylib mirrors the held mouse as touch point 0; that is the mouse, not a finger.
        if (count == 1 && mouseHeld) count = 0;
        _seen.Clear();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            Vector2 p = Raylib.GetTouchPosition(i) * new Vector2((float)renderW / screenW, (float)renderH / screenH);
            input.SetTouch(id, RenderMath.ToEngineScreen(p, renderH));
            _seen.Add(id);
        }
        // _fingers holds the ids of the previous frame and _seen those of this one; an id missing
        // now has been lifted. With 3 and 5 before and 5 and 7 now, 3 is lifted, 5 and 7 have
        // already been set above, and 5 and 7 are remembered for the next frame.
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (!_seen.Contains(_fingers[i])) input.LiftTouch(_fingers[i]);
        _fingers.Clear();
        _fingers.AddRange(_seen);
    }

    private static float Tilt()
    {
        // A connected gamepad takes over completely: the arrow keys do not tilt, even with the
        // stick at rest.
        if (Raylib.IsGamepadAvailable(0))
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            // The dead zone cuts without rescaling: 0.1 gives 0, while 0.12 passes as 0.12.
            return MathF.Abs(x) < StickDeadZone ? 0f : Math.Clamp(x, -1f, 1f);
        }
        float tilt = 0f;
        // Both arrows together cancel out to 0.
        if (Raylib.IsKeyDown(KeyboardKey.Left)) tilt -= 1f;
        if (Raylib.IsKeyDown(KeyboardKey.Right)) tilt += 1f;
        return tilt;
    }
}
