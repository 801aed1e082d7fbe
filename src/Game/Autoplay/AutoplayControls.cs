using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Which controls the autoplay picks on the input-selection screen.</summary>
public enum AutoplayMode { Touch, Keyboard }

/// <summary>What the autoplay can do with the player's devices in one frame.</summary>
public interface IAutoplayOutput
{
    void TapKey(Key key);
    void Click(Vector2 screenPoint);
    void Mouse(Vector2 screenPoint, bool held);
    /// <summary>Holds a key down from this frame on, or lets it go.</summary>
    void HoldKey(Key key, bool held) { }
    /// <summary>Tilts the device sideways (-1 left to 1 right).</summary>
    void Tilt(float x) { }
}

/// <summary>
/// The autoplay's hands on the controls: it picks touch or keyboard control on the selection screen,
/// switches keyboard play to lane mode, turns lane changes into swipes under touch control and decides
/// each intersection (left, right or straight) at random during the slow motion.
/// </summary>
public sealed class AutoplayControls
{
    public const float SwipeLength = 240f;
    /// <summary>Scaled seconds into the slow motion before the decision, at least and at most.</summary>
    public const float DecideAfterMin = 0.2f;
    public const float DecideAfterMax = 1.2f;
    /// <summary>Scaled seconds before the arc after which the decision is not put off any more.</summary>
    public const float LatestDecision = 0.35f;
    private const float RecheckInterval = 0.1f;

    private readonly World _world;
    private readonly GameRandom _random;
    private int _gestureFrame = -1;
    private Vector2 _swipeFrom, _swipeTo;
    private float _decideAt = -1f;
    private int _decision = -1;
    private bool _straightChosen;
    private bool _laneModeAsked;
    private PlayerScript? _lastPlayer;

    public AutoplayControls(World world, AutoplayMode? mode = null)
    {
        _world = world;
        _random = new GameRandom(unchecked(world.Seed * 7919 + 0x68E31DA4));
        Mode = mode ?? (_random.Range(0, 2) == 0 ? AutoplayMode.Touch : AutoplayMode.Keyboard);
    }

    public AutoplayMode Mode { get; }
    public int LeftDecisions { get; private set; }
    public int RightDecisions { get; private set; }
    public int StraightDecisions { get; private set; }

    /// <summary>
    /// One frame of play, with the controls the car is set to (swipes under touch control, keys otherwise). laneKey is the lane change the driver wants (A, D or none). Returns true
    /// while the mouse is taken by a gesture or a screen, so that no shot click lands this frame.
    /// </summary>
    public bool Step(PlayerScript? p, Key laneKey, IAutoplayOutput o)
    {
        if (!p.IsAlive()) return false;
        if (p != _lastPlayer)
        {
            _lastPlayer = p;
            _gestureFrame = -1;
            _decideAt = -1f;
            _straightChosen = false;
            _laneModeAsked = false;
        }

        var screen = p.inputSelectCanvas;
        if (screen != null && screen.SceneObject.ActiveSelf)
        {
            var button = screen.Transform.Find(Mode == AutoplayMode.Touch ? "Touch" : "Keyboard");
            if (button != null) o.Click(UIRect.Of(button.Owner).ScreenCenter);
            return true;
        }

        if (_gestureFrame >= 0) return ContinueSwipe(o);

        if (Mode == AutoplayMode.Keyboard && !p.isLaneInput && !_laneModeAsked)
        {
            // Keyboard control opens in free steering; the autoplay drives it in lanes.
            _laneModeAsked = true;
            var toggle = _world.FindFirst<ControlModeCaption>();
            if (toggle != null)
            {
                o.Click(UIRect.Of(toggle.SceneObject).ScreenCenter);
                return true;
            }
        }

        if (p.isSlowdown && !p.autoTurnDecided && !_straightChosen)
        {
            float now = _world.Time.SceneTime;
            if (_decideAt < 0f) _decideAt = now + _random.Range(DecideAfterMin, DecideAfterMax);
            if (now < _decideAt) return false;
            _decision = ChooseTurn(p, out bool turnsBlocked);
            // With both turns blocked, a player watches a little longer for the way to clear, as long
            // as there is time left to decide.
            if (turnsBlocked && TimeToArc(p) > LatestDecision)
            {
                _decideAt = now + RecheckInterval;
                return false;
            }
            _decideAt = -1f;
            switch (_decision)
            {
                case 0: LeftDecisions++; Act(p, true, o); return p.isMobile;
                case 1: RightDecisions++; Act(p, false, o); return p.isMobile;
                default:
                    StraightDecisions++;
                    // Keyboard play leaves the car undecided: without this the next frame would draw again.
                    _straightChosen = true;
                    // Touch play says "straight" with an upward swipe; keyboard play just lets the intersection come.
                    if (p.isMobile) { StartSwipe(new Vector2(0f, SwipeLength), o); return true; }
                    return false;
            }
        }
        if (!p.isSlowdown)
        {
            _decideAt = -1f;
            _straightChosen = false;
        }

        if (laneKey == Key.A || laneKey == Key.D)
        {
            // In the slow motion a lane press would be read as a turn: only the decision above acts then.
            if (p.isSlowdown) return false;
            Act(p, laneKey == Key.A, o);
            return p.isMobile;
        }
        return false;
    }

    // Left, right or straight at random, taking only a way whose path is clear right now; straight when
    // neither turn is (going straight needs no arc, and the car cannot leave its lane here anyway).
    private int ChooseTurn(PlayerScript p, out bool turnsBlocked)
    {
        bool left = true, right = true;
        var game = p.game;
        if (game.IsAlive() && TurnArcCheck.TryFindAhead(game, p.Transform.Position, PlayerScript.currentDirection, out var centre))
        {
            left = TurnArcCheck.IsClear(game, p, centre, TurnOption.Left);
            right = TurnArcCheck.IsClear(game, p, centre, TurnOption.Right);
        }
        turnsBlocked = !left && !right;
        // The wanted way, drawn as ever; a blocked turn gives way to the other turn, then to straight.
        int wanted = _random.Range(0, 3);
        // With the helicopter's wreck coming down on its lane of this road, any clear turn gets the car out.
        if (AutoplayBoss.FallThreatens(p) && wanted == 2) wanted = _random.Range(0, 2);
        if (wanted == 0) return left ? 0 : right ? 1 : 2;
        if (wanted == 1) return right ? 1 : left ? 0 : 2;
        return 2;
    }

    // Scaled seconds until the car reaches the start of the arc (none when no intersection lies ahead).
    private static float TimeToArc(PlayerScript p)
    {
        var game = p.game;
        Direction heading = PlayerScript.currentDirection;
        Vector3 car = p.Transform.Position;
        if (!game.IsAlive() || !TurnArcCheck.TryFindAhead(game, car, heading, out var centre)) return 0f;
        float ahead = GameControllerScript.differenceAlongDirection(centre, car, heading) + RoadTriggerLayout.AutoTurnFace;
        return ahead / MathF.Max(p.speed, 1f);
    }

    private void Act(PlayerScript p, bool left, IAutoplayOutput o)
    {
        if (!p.isMobile) o.TapKey(left ? Key.A : Key.D);
        else StartSwipe(new Vector2(left ? -SwipeLength : SwipeLength, 0f), o);
    }

    // A swipe with the mouse as finger 0: down, moved, up on three frames.
    private void StartSwipe(Vector2 delta, IAutoplayOutput o)
    {
        var input = _world.Input;
        _swipeFrom = new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.32f);
        _swipeTo = _swipeFrom + delta * (input.ScreenHeight / 720f);
        _gestureFrame = 0;
        o.Mouse(_swipeFrom, true);
    }

    private bool ContinueSwipe(IAutoplayOutput o)
    {
        _gestureFrame++;
        if (_gestureFrame == 1)
        {
            o.Mouse(_swipeTo, true);
            return true;
        }
        o.Mouse(_swipeTo, false);
        _gestureFrame = -1;
        return true;
    }
}

/// <summary>The autoplay's output through the scripted input (headless play and tests).</summary>
public sealed class ScriptedAutoplayOutput(ScriptedInput input) : IAutoplayOutput
{
    public void TapKey(Key key) => input.Tap(key);
    public void Click(Vector2 screenPoint) => input.Click(screenPoint);

    public void Mouse(Vector2 screenPoint, bool held)
    {
        if (held) input.MouseDown(screenPoint);
        else input.MouseUp(screenPoint);
    }

    public void HoldKey(Key key, bool held)
    {
        if (held) input.Hold(key);
        else input.Release(key);
    }

    public void Tilt(float x) => input.Tilt(x);
}

/// <summary>The autoplay's output over the real devices (window play).</summary>
public sealed class InputStateAutoplayOutput : IAutoplayOutput
{
    private Vector2? _release;

    public InputState? Input { get; set; }
    public void TapKey(Key key) => Input?.PressKeyOnce(key);

    public void Click(Vector2 screenPoint)
    {
        Input?.ClickMouseOnce(screenPoint);
        _release = screenPoint;
    }

    /// <summary>
    /// Call after the devices filled the next frame: a click's release lands where it was pressed, not
    /// where the real pointer rests, so buttons take it and a tap does not turn into a swipe.
    /// </summary>
    public void ReleaseWherePressed()
    {
        if (_release is not { } p || Input == null) return;
        Input.SetMouse(p, false);
        _release = null;
    }
    public void Mouse(Vector2 screenPoint, bool held) => Input?.SetMouse(screenPoint, held);
    // Over real devices a held key is set again every frame, after the devices filled theirs.
    public void HoldKey(Key key, bool held) { if (held) Input?.SetKey(key, true); }
    public void Tilt(float x) { if (x != 0f) Input?.SetTilt(x); }
}
