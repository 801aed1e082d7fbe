using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>
/// A gamepad in a run, beside the keyboard and mouse: the shoulder buttons change lanes and decide
/// turns in lane mode and steer in free steering (as A and D do), A fires at the nearest target on screen ahead (the autoplay shooter's
/// choice), X reloads, Y switches weapon, B held repairs. The left stick tilts through the input's tilt; Start
/// pauses through the pause menu.
/// </summary>
public sealed class GamepadControls : Component
{
    private PlayerScript? _player;
    private float _lastShotAt = float.NegativeInfinity;

    public int Shots { get; private set; }

    protected override void OnStart() => _player = GetComponent<PlayerScript>();

    protected override void OnFrame()
    {
        var p = _player;
        var game = p?.game;
        if (p == null || !game.IsAlive()) return;
        if (!p.isCrash)
        {
            if (p.isLaneInput)
            {
                if (Input.GetKeyDown(Key.PadLeftShoulder)) p.LaneOrTurn(true);
                if (Input.GetKeyDown(Key.PadRightShoulder)) p.LaneOrTurn(false);
            }
            if (Input.GetKey(Key.PadA)) Fire(p, game);
        }
        if (Input.GetKeyDown(Key.PadB)) p.OnRepairDown();
        if (Input.GetKeyUp(Key.PadB)) p.OnRepairUp();
        if (Input.GetKeyDown(Key.PadX) && !p.isReloading) p.OnReloadButtonPress();
        if (Input.GetKeyDown(Key.PadY)) p.StartSwitch(true);
    }

    // In free steering a held shoulder steers, as a held A or D does.
    protected override void OnPhysicsStep()
    {
        var p = _player;
        if (p == null || p.isCrash || p.isLaneInput) return;
        if (Input.GetKey(Key.PadLeftShoulder)) p.Turn(-p.turnSpeed);
        if (Input.GetKey(Key.PadRightShoulder)) p.Turn(p.turnSpeed);
    }

    // Held A fires at the trigger's pace: single shots after the cooldown, automatics at their interval.
    private void Fire(PlayerScript p, GameControllerScript game)
    {
        var weapon = game.currentWeap;
        if (weapon == null || !p.allowShoot) return;
        float now = Time.SceneTime;
        float gap = weapon.isAutomatic ? MathF.Max(weapon.automaticIntervalTime, weapon.cooldownBetweenTriggers) : weapon.cooldownBetweenTriggers;
        bool first = Input.GetKeyDown(Key.PadA);
        if (!first && !weapon.isAutomatic) return;
        if (now - _lastShotAt <= gap) return;
        if (!AutoplayShooter.FindTarget(World, p, game, out var point)) return;
        _lastShotAt = now;
        Shots++;
        p.TapAt(new System.Numerics.Vector3(point, 0f));
    }
}
