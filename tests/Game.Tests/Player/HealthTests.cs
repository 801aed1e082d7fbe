using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Player;

[Collection("Run statics")]
public class HealthTests
{
    // A car on the open road with the health HUD, its controller holding only lane data.
    private static PlayerScene Scene(bool hud = true, Vector3? at = null, bool lanes = true)
    {
        var s = new PlayerScene(at);
        s.Car.isLaneInput = lanes;
        if (hud) HealthHud.Build(s.World, s.Game, s.Car, "test");
        s.Frames(1);
        return s;
    }

    [Theory]
    // shield, health, hit, then shield, health and whether the dial came up
    [InlineData(30f, 100f, 50f, 0f, 80f, false)]
    [InlineData(0f, 20f, 20f, 0f, 0f, false)]      // exactly zero: alive
    [InlineData(10f, 5f, 20f, 0f, 0f, true)]
    [InlineData(100f, 100f, 30f, 70f, 100f, false)]
    public void A_hit_takes_the_shield_first_and_a_fatal_one_brings_up_the_dial(float shield, float health, float hit,
        float shieldAfter, float healthAfter, bool dial)
    {
        var s = Scene();
        var started = new List<bool>();
        s.Car.shield = shield;
        s.Car.health = health;
        s.Car.TakeDamage(hit);
        Assert.Equal(shieldAfter, s.Car.shield, 3);
        Assert.Equal(healthAfter, s.Car.health, 3);
        Assert.Equal(dial, s.Game.isInMinigame);
        Assert.Equal(shieldAfter / 100f, s.Car.shieldImg!.FillAmount, 3);
        Assert.Equal(healthAfter / 100f, s.Car.healthImg!.FillAmount, 3);
        Assert.True(s.Car.healthImg.Transform.Parent!.Owner.ActiveSelf, "the health panel shows");
        Assert.True(s.Car.tintImage == null || s.Car.tintImage.SceneObject.ActiveSelf);
        Assert.Equal(PlayerScript.DamageText(hit), s.Car.damageIndicator!.Text);

        if (shieldAfter == 0f && healthAfter == 0f && !dial)
        {
            // A half point more in the same frame is fatal.
            s.Car.TakeDamage(0.5f);
            Assert.True(s.Game.isInMinigame);
            Assert.Equal(0f, s.Car.health);
        }
    }

    [Theory]
    [InlineData(0.5f, "-0.5")]
    [InlineData(10f, "-10")]
    [InlineData(30f, "-30")]
    [InlineData(1.25f, "-1.25")]
    public void The_damage_indicator_shows_the_hit_without_trailing_zeros(float hit, string text) =>
        Assert.Equal(text, PlayerScript.DamageText(hit));

    [Fact]
    public void Bad_damage_values_leave_the_pools_alone()
    {
        var s = Scene(hud: false);
        s.Car.TakeDamage(float.NaN);
        s.Car.TakeDamage(-40f);
        s.Car.TakeDamage(float.PositiveInfinity);
        Assert.Equal(100f, s.Car.shield);
        Assert.Equal(100f, s.Car.health);
    }

    [Fact]
    public void The_shield_returns_after_three_quiet_seconds_and_health_at_the_base_rate_all_the_time()
    {
        var s = Scene(hud: false);
        s.Car.shieldRegenSpeed = 10f;
        s.Car.healthRepairSpeed = 2f;
        s.Car.TakeDamage(150f);   // shield 0, health 50
        s.Frames(120);            // 2 s: no shield yet, health +4
        Assert.Equal(0f, s.Car.shield);
        Assert.Equal(54f, s.Car.health, 1);
        s.Frames(120);            // 4 s: a second of shield regeneration
        Assert.InRange(s.Car.shield, 9f, 11f);
        Assert.Equal(58f, s.Car.health, 1);
    }

    [Fact]
    public void Held_repair_doubles_in_steps_restarts_on_a_collision_and_only_once_a_frame()
    {
        var s = Scene();
        s.Car.repairTimeIntervalPerMultiply = 1f;
        s.Car.healthRepairSpeed = 1f;
        s.Car.health = 10f;
        s.Car.OnRepairDown();
        var reached = new Dictionary<int, float>();
        for (int f = 1; f <= 215; f++)
        {
            // Both the on-screen control and the E key: still one repair step a frame.
            s.Input.Hold(Key.E);
            s.Frames(1);
            if (!reached.ContainsKey(s.Car.repairMultiplier)) reached[s.Car.repairMultiplier] = f / 60f;
            if (f == 150)
            {
                Assert.Equal(4, s.Car.repairMultiplier);
                // What every collision does: the multiplier starts again from x1.
                s.Car.RepairMultiplierInterrupted();
                Assert.Equal("x1", s.Car.repairMultiplierText!.Text);
                Assert.Equal(0f, s.Car.multiplierProgressCircle!.FillAmount);
            }
        }
        Assert.InRange(reached[2], 1.0f, 1.05f);
        Assert.InRange(reached[4], 2.0f, 2.05f);
        Assert.False(reached.ContainsKey(8), "the collision at 2.5 s came first");
        // A second after the reset at 2.5 s: x2 again, not x8.
        Assert.Equal(2, s.Car.repairMultiplier);
        Assert.Equal("x2", s.Car.repairMultiplierText!.Text);
        Assert.InRange(s.Car.repairSeconds(), 3.57f, 3.59f);

        // Health: the base rate plus the held repair at its multiplier, with no second step per frame.
        float t = 215 / 60f;
        float expected = 10f + t /* base */ + 1f * 1f + 1f * 2f + 0.5f * 4f /* to 2.5 s */ + 1f * 1f + (t - 3.5f) * 2f /* again from x1 */;
        Assert.InRange(s.Car.health, expected - 0.2f, expected + 0.2f);
        s.Input.Release(Key.E);
        s.Car.OnRepairUp();
        Assert.Equal(1, s.Car.repairMultiplier);
    }

    [Fact]
    public void A_collision_resets_the_multiplier_while_the_repair_goes_on()
    {
        var s = Scene();
        s.Car.repairTimeIntervalPerMultiply = 0.5f;
        s.Car.OnRepairDown();
        s.Frames(40);
        Assert.Equal(2, s.Car.repairMultiplier);
        var wall = s.World.CreateObject("Wall", s.Car.Transform.Position + new Vector3(0f, 0.75f, 6f), Quaternion.Identity);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 1f);
        s.Frames(30);
        Assert.True(s.Car.isRepairing);
        Assert.True(s.Car.repairMultiplier < 4, $"x{s.Car.repairMultiplier} after the collision");
    }

    [Fact]
    public void No_repair_beyond_the_base_during_a_reload()
    {
        var s = Scene(hud: false);
        s.Car.healthRepairSpeed = 6f;
        s.Car.health = 20f;
        s.Car.isReloading = true;
        s.Car.OnRepairDown();
        s.Frames(60);
        Assert.Equal(26f, s.Car.health, 1);
        Assert.Equal(1, s.Car.repairMultiplier);
    }

    [Fact]
    public void Wall_grind_hurts_every_half_second_beyond_the_edge_and_not_after_leaving_it()
    {
        var s = Scene(hud: false, at: new Vector3(7f, 0f, 0f), lanes: false);
        s.Game.roadWidth = 5.5f;
        s.Car.healthRepairSpeed = 0f;
        s.Car.shieldRegenSpeed = 0f;
        s.Car.shield = 0f;
        var hits = new List<float>();
        float last = s.Car.health;
        for (int f = 1; f <= 600; f++)
        {
            s.Frames(1);
            // Keep the car beyond the edge whatever its speed does to it.
            s.Car.Transform.Position = new Vector3(7f, 0f, s.Car.Transform.Position.Z);
            if (s.Car.health < last - 0.5f) hits.Add(f / 60f);
            last = s.Car.health;
        }
        Assert.InRange(hits[0], 0.5f, 2.55f);
        for (int i = 1; i < hits.Count; i++) Assert.InRange(hits[i] - hits[i - 1], 0.49f, 0.52f);
        Assert.InRange(hits.Count, 16, 20);   // 10 s, the first between 0.5 and 2.5 s

        // Back on the road before the check: the cycle ends with no damage.
        s.Car.Transform.Position = new Vector3(0f, 0f, s.Car.Transform.Position.Z);
        s.Car.isLaneInput = true;
        float before = s.Car.health;
        s.Frames(300);
        Assert.InRange(s.Car.health, before - 1.01f, before);
    }

    [Fact]
    public void The_wreck_stops_the_grinding_and_the_pursuit_and_lets_the_car_tumble()
    {
        var s = Scene(hud: false, at: new Vector3(7f, 0f, 0f), lanes: false);
        s.Car.healthRepairSpeed = 0f;
        s.Frames(150);   // a grind cycle under way
        Assert.True(s.Car.isWallGrind);
        var police = s.World.CreateObject("Police").AddComponent<PoliceScript>();
        police.Enabled = false;   // only its pursuit flag is wanted
        PoliceScript.regPoliceList.AddLast(police);
        s.Car.GameOver();
        float health = s.Car.health;
        s.Frames(300);
        Assert.Equal(health, s.Car.health);
        Assert.True(s.Car.isCrash);
        Assert.True(s.Car.rbody!.UseGravity);
        Assert.Equal(1f, s.Car.rbody.Drag);
        Assert.Equal(1f, s.Car.rbody.AngularDrag);
        Assert.False(police.inPursuit);
        Assert.NotEqual(Quaternion.Identity, s.Car.Transform.Rotation);   // it tumbles
        PoliceScript.regPoliceList.Clear();
    }

    [Fact]
    public void A_hit_in_the_first_seconds_keeps_the_panel_up_two_seconds_after_it()
    {
        var s = Scene();
        var panel = s.Car.healthImg!.Transform.Parent!.Owner;
        Assert.Same(panel.Transform, s.Car.shieldImg!.Transform.Parent);   // both bars sit in the panel
        s.Frames(90);                 // 1.5 s into the run: the start's showing still runs
        s.Car.TakeDamage(5f);
        s.Frames(60);                 // 2.5 s: the start's showing would have ended
        Assert.True(panel.ActiveSelf);
        s.Frames(62);                 // past 3.5 s
        Assert.False(panel.ActiveSelf);
    }
}

internal static class HealthTestExtensions
{
    public static float repairSeconds(this PlayerScript car) => car.healthTally!.repairSeconds;
}
