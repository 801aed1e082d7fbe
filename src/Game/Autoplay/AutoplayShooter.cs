using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

public enum AutoplayShot { None, Click, Reload, Switch }

/// <summary>
/// The autoplay's trigger finger: clicks (taps, under touch control) on the nearest pursuer or
/// traffic car ahead that is on screen, now and then reloads (R, or a tap on the gun button) and
/// switches weapons (F). Its own generator keeps the game's draws untouched.
/// </summary>
public sealed class AutoplayShooter
{
    public const float MinGap = 0.3f;
    public const float MaxGap = 1.1f;
    public const float NearestAhead = 6f;
    /// <summary>A pursuer right beside or just ahead of the car is a target too: it may be what blocks the way.</summary>
    public const float NearestPursuerAhead = -8f;
    public const float FarthestAhead = 55f;
    public const float MaxAcross = 10f;
    /// <summary>Where on a car the click lands, above its base.</summary>
    public const float AimHeight = 0.8f;

    private readonly World _world;
    private readonly GameRandom _random;
    private float _nextShotAt = -1f;
    private float _nextSwitchAt = -1f;
    private float _lastSceneTime;

    public AutoplayShooter(World world)
    {
        _world = world;
        _random = new GameRandom(unchecked(world.Seed * 977 + 0x1B873593));
    }

    public int Clicks { get; private set; }
    public int Reloads { get; private set; }
    public int Switches { get; private set; }

    /// <summary>What to do this frame; for a click, where (screen pixels from the bottom-left).</summary>
    public AutoplayShot Next(PlayerScript? player, out Vector2 point)
    {
        point = default;
        float now = _world.Time.SceneTime;
        if (now < _lastSceneTime) { _nextShotAt = -1f; _nextSwitchAt = -1f; }
        _lastSceneTime = now;
        // Under touch control the click lands as a tap of finger 0.
        if (!player.IsAlive() || player.isCrash) return AutoplayShot.None;
        var game = player.game;
        if (!game.IsAlive() || game.currentWeap == null) return AutoplayShot.None;

        if (_nextSwitchAt < 0f) _nextSwitchAt = now + _random.Range(8f, 20f);
        if (_nextShotAt < 0f) _nextShotAt = now + _random.Range(MinGap, MaxGap);

        if (now >= _nextSwitchAt && !player.isReloading && player.allowShoot)
        {
            _nextSwitchAt = now + _random.Range(8f, 20f);
            Switches++;
            return AutoplayShot.Switch;
        }
        if (now < _nextShotAt || !player.allowShoot) return AutoplayShot.None;
        _nextShotAt = now + _random.Range(MinGap, MaxGap);

        // A magazine run low between targets is topped up rather than left to run dry.
        if (!player.isReloading && player.bulletsLeft * 4 <= player.bulletMaxCapacity && player.bulletsLeft > 0 && _random.Range(0, 3) == 0)
        {
            Reloads++;
            // Under touch control the gun button is the reload control; with the keyboard it is R.
            var gun = game.gunBackgroundReference;
            if (!player.isMobile || gun == null) return AutoplayShot.Reload;
            point = UIRect.Of(gun).ScreenCenter;
            return AutoplayShot.Click;
        }
        if (!FindTarget(_world, player, game, out point)) return AutoplayShot.None;
        Clicks++;
        return AutoplayShot.Click;
    }

    /// <summary>The nearest pursuer ahead on screen, else the nearest traffic car; also the gamepad's aim.</summary>
    public static bool FindTarget(World world, PlayerScript player, GameControllerScript game, out Vector2 point)
    {
        point = default;
        var cam = world.Rendering.MainCamera;
        if (cam == null) return false;
        Vector3 car = player.Transform.Position;
        float best = float.MaxValue;
        // The helicopter first, while it hangs close enough to hit.
        var heli = game.helicopter;
        if (AutoplayBoss.IsTarget(heli))
        {
            Consider(world, cam, heli!.Transform.Position - new Vector3(0f, AimHeight, 0f), car, NearestPursuerAhead, ref best, ref point);
            if (best < float.MaxValue) return true;
        }
        for (int i = 0; i < game.allPoliceList.Count; i++)
        {
            var p = game.allPoliceList[i];
            if (p.IsAlive() && p.IsActiveAndEnabled && p.isAlive) Consider(world, cam, p.Transform.Position, car, NearestPursuerAhead, ref best, ref point);
        }
        // Pursuers first; traffic when no pursuer is in sight.
        if (best < float.MaxValue) return true;
        foreach (var o in game.obstaclesList)
            if (o.IsAlive() && o.IsActiveAndEnabled && !o.isCrash) Consider(world, cam, o.Transform.Position, car, NearestAhead, ref best, ref point);
        return best < float.MaxValue;
    }

    // The nearest target ahead on the car's own road that is on screen. Cars left on a road the run
    // has turned off can lie "ahead" along the new heading, so the distance across the road counts too.
    private static void Consider(World world, Camera cam, Vector3 target, Vector3 car, float nearest, ref float best, ref Vector2 point)
    {
        Direction heading = PlayerScript.currentDirection;
        float ahead = GameControllerScript.differenceAlongDirection(target, car, heading);
        if (ahead < nearest || ahead > FarthestAhead || ahead >= best) return;
        float across = GameControllerScript.differenceAlongDirection(target, car, GameControllerScript.dirAfterTurn(heading, false));
        if (MathF.Abs(across) > MaxAcross) return;
        Vector3 s = cam.WorldToScreenPoint(target + new Vector3(0f, AimHeight, 0f));
        if (s.Z <= 0f || s.X < 0f || s.Y < 0f || s.X > world.Input.ScreenWidth || s.Y > world.Input.ScreenHeight) return;
        best = ahead;
        point = new Vector2(s.X, s.Y);
    }
}
