/*
 * Follows a traffic car through its states: intact, crashed, exploded, removed and reused. Each
 * test places cars through TrafficScene, whose player car stands parked at the origin of lane 2,
 * and brings on contact by driving, moving or flinging a body. A crashed car keeps its collisions
 * and can still hurt the player, while an exploded one has them switched off, so DetectCollisions
 * tells the two apart. The counters on the run controller show how often each change happened.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Street;

[Collection("Run statics")]
public class TrafficCarTests
{
    private const float Lane2 = 1.5f;

    [Fact]
    public void A_ram_hurts_the_car_once_and_blows_the_traffic_car_up_where_they_met()
    {
        var s = new TrafficScene();
        // Starts 12 ahead in the player's own lane and drives south at 10 towards the parked car.
        var t = s.Traffic(new Vector3(Lane2, 0f, 12f), Direction.South, 10f);
        Assert.True(s.FramesUntil(() => t.isCrash) > 0, "the cars never met");
        // Read as soon as the crash is seen, so it is the place of the contact and not where the
        // wreck ends up after the next 90 frames.
        Vector3 blast = t.Particles[0].Transform.Position;
        s.Frames(90);

        // After 90 more frames the loss is still a single damageToPlayer, so the continued overlap
        // did not charge it again.
        Assert.Equal(t.damageToPlayer, s.CarDamage, 3);
        Assert.Equal((1, 1, 1), (s.Game.trafficRams, s.Game.trafficExploded, s.Game.trafficWrecked));
        Assert.False(t.DetectCollisions);
        Assert.Equal(ObstacleScript.ShotDownLayer, t.SceneObject.Layer);
        Assert.True(t.Particles[0].HasPlayed && t.Particles[1].HasPlayed);
        // The blast is thrown at the contact: between the two cars, at the player's nose.
        Assert.InRange(blast.Z, 1.5f, 3.5f);
        Assert.True(s.Game.explosionAudio!.IsPlaying);
    }

    [Fact]
    public void A_bump_into_anything_else_makes_a_wreck_that_still_hurts_can_be_shot_and_goes_once_unseen()
    {
        var s = new TrafficScene();
        var t = s.Traffic(new Vector3(-Lane2, 0f, 20f), Direction.North, 8f);
        s.Block(new Vector3(-Lane2, 1f, 30f), new Vector3(3f, 2f, 1f), "Untagged");
        Assert.True(s.FramesUntil(() => t.isCrash) > 0, "the car never bumped");
        var body = t.GetComponent<Rigidbody>()!;
        Assert.Equal((1f, true), (body.Mass, body.UseGravity));
        Assert.True(t.DetectCollisions);
        // A bump makes a wreck without an explosion; the explosion comes only when this wreck
        // reaches the player below.
        Assert.Equal((0, 1), (s.Game.trafficExploded, s.Game.trafficWrecked));
        Assert.Equal(1, s.Sounds.played);

        // Still intact enough to hurt the car: it is pushed onto it.
        t.Transform.Position = s.Car.Transform.Position + new Vector3(0f, 0f, 3.5f);
        body.Velocity = new Vector3(0f, 0f, -6f);
        // Collisions going off marks the explosion, which is why the wait looks at them and not at
        // isCrash, already true since the bump.
        Assert.True(s.FramesUntil(() => !t.DetectCollisions, 120) > 0, "the wreck never reached the car");
        Assert.Equal(t.damageToPlayer, s.CarDamage, 3);
        Assert.Equal(1, s.Game.trafficExploded);

        // Out of sight (behind the camera) it leaves play.
        t.Transform.Position = new Vector3(0f, 0f, -60f);
        s.Frames(3);
        Assert.DoesNotContain(t, s.Game.obstaclesList);
        Assert.True(t.IsParked);
        Assert.Equal(1, s.Game.wrecksRemoved);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_shot_down_wreck_bursts_again_against_a_building_and_a_crashed_one_does_not(bool shotDown, int explosions)
    {
        var s = new TrafficScene();
        var t = s.Traffic(new Vector3(-4.5f, 0f, 20f), Direction.North, 0f);
        if (shotDown) t.ShotDownFromBullet();
        else t.Crash();
        s.Frames(40);
        // Taken before the building exists, to separate the explosion of the shot from the one at
        // the wall: 1 then 2 when shot down, 0 and 0 when crashed.
        int before = s.Game.trafficExploded;
        // A building beside it; the wreck is flung into it.
        s.Block(new Vector3(-9f, 3f, 20f), new Vector3(3f, 6f, 8f), "Building");
        var body = t.GetComponent<Rigidbody>()!;
        t.Transform.Position = new Vector3(-5.5f, 1f, 20f);
        // The building's near face is at x = -7.5, two units from the wreck's centre, and 40
        // frames at 12 a second would cover 8.
        body.Velocity = new Vector3(-12f, 0f, 0f);
        s.Frames(40);
        Assert.Equal(explosions, s.Game.trafficExploded);
        Assert.Equal(shotDown ? 1 : 0, before);
    }

    [Fact]
    public void A_car_shot_down_twice_explodes_twice()
    {
        var s = new TrafficScene();
        var t = s.Traffic(new Vector3(-Lane2, 0f, 20f), Direction.North, 0f);
        var bar = t.GetComponent<HealthBarScript>()!;
        var kill = new DamageChart(1, 1);
        bar.HitFromPlayer(kill, true);
        s.Frames(30);
        Assert.True(t.isCrash);
        // The target is already a wreck here, so being crashed must not stop a second explosion.
        bar.HitFromPlayer(kill, true);
        s.Frames(1);
        Assert.Equal(2, s.Game.trafficExploded);
        Assert.True(t.Particles[0].IsPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Police_shoot_a_car_down_in_a_trigger_contact_and_only_crash_it_in_a_solid_one(bool trigger, bool shotDown)
    {
        var s = new TrafficScene();
        var t = s.Traffic(new Vector3(-Lane2, 0f, 20f), Direction.North, 8f);
        s.Block(new Vector3(-Lane2, 0.8f, 28f), new Vector3(2f, 1.6f, 4f), "Police", trigger);
        // At 8 a second 90 frames allow 12 units, enough to get from z = 20 to the police box,
        // which begins at 26.
        s.Frames(90);
        Assert.True(t.isCrash);
        Assert.Equal(shotDown, !t.DetectCollisions);
        Assert.Equal(shotDown ? 1 : 0, s.Game.trafficExploded);
    }

    [Fact]
    public void A_removed_wreck_comes_back_as_an_intact_car_and_no_clone_is_made()
    {
        var s = new TrafficScene();
        var t = s.Traffic(new Vector3(-Lane2, 0f, 20f), Direction.North, 0f);
        var body = t.GetComponent<Rigidbody>()!;
        // Noted while the car is intact, because wrecking changes them and reuse must bring back
        // these values.
        var (mass, constraints, layer) = (body.Mass, body.Constraints, t.SceneObject.Layer);
        t.GetComponent<HealthBarScript>()!.HitFromPlayer(new DamageChart(1, 1), true);
        t.Transform.Position = new Vector3(0f, 0f, -60f);
        s.Frames(3);
        Assert.True(t.IsParked);
        int cloned = s.Game.trafficCarsCloned;
        // The car was placed with speed 0; without this it would stand still after its reuse and
        // the last check would fail.
        t.drivingSpeedMin = t.drivingSpeedMax = 8f;

        s.Game.SpawnObstacle(new Vector3(Lane2, 0f, 40f), Direction.South);
        Assert.Same(t, s.Game.obstaclesList.First!.Value);
        Assert.Equal(cloned, s.Game.trafficCarsCloned);
        Assert.False(t.IsParked || t.isCrash);
        Assert.True(t.DetectCollisions);
        Assert.Equal((mass, constraints, layer, false), (body.Mass, body.Constraints, t.SceneObject.Layer, body.UseGravity));
        Assert.Equal(100f, t.GetComponent<HealthBarScript>()!.health);
        Assert.False(t.GetComponent<BoxCollider>()!.IsTrigger);
        // South is half a turn, which may read as 180 or -180, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(MathUtil.DeltaAngle(0f, t.Transform.Yaw)), 2);
        Assert.All(t.Particles.ToArray(), p => Assert.False(p.IsPlaying));
        s.Frames(30);
        Assert.True(t.Transform.Position.Z < 40f, "the car should drive off south");
    }

    [Fact]
    public void A_shot_down_wreck_falls_through_the_car_onto_the_ground()
    {
        var s = new TrafficScene();
        var t = s.Traffic(new Vector3(Lane2, 3f, 0f), Direction.North, 0f);
        t.ShotDown(t.Transform.Position + new Vector3(0f, 5f, 0f));
        s.Frames(120);
        Assert.Equal(0f, s.CarDamage);
        // The ground's top is at y = 0, so this range means that the wreck came down to the road
        // and did not stay up on the car's roof.
        Assert.InRange(t.Transform.Position.Y, -0.5f, 1.2f);
    }
}
