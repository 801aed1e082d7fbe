/*
 * Checks the arithmetic and the display of the health bar without any weapon or bullet. A Target
 * builds a small world with one object, its bar and two counters for shot-down messages; the tests
 * call HitFromPlayer with a DamageChart, whose two numbers say how many direct and how many
 * indirect hits take full health. A hit lowers health, shows the bar and scales its fill, and at
 * zero the bar hides and the message goes out. The last test also checks which way a shown bar
 * faces.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Weapons;

[Collection("Run statics")]
public class HealthBarTests
{
    private sealed class Target
    {
        public readonly World World = new(new WorldOptions { Seed = 1, RethrowExceptions = true });
        public readonly HealthBarScript Bar;
        public readonly ShotDownCounter Downs;
        public readonly SceneObject Frame;
        public readonly SceneObject Fill;
        public readonly ShotDownCounter ChildDowns;

        /// <summary>
        /// Builds the frame and its parts before adding the bar, then runs one frame so that the
        /// components have started before a test hits them. The wheel is a child with its own
        /// counter, to show that the message also reaches objects below the target.
        /// </summary>
        public Target()
        {
            var root = World.CreateObject("Target");
            Frame = World.CreateObject(HealthBarScript.FrameName, root.Transform);
            World.CreateObject("Back", Frame.Transform);
            Fill = World.CreateObject("Fill", Frame.Transform);
            var child = World.CreateObject("Wheel", root.Transform);
            Bar = root.AddComponent<HealthBarScript>();
            Downs = WeaponScene.CountShotDowns(root);
            ChildDowns = WeaponScene.CountShotDowns(child);
            World.RunFrame(1 / 60.0);
        }

        public float Scale => Fill.Transform.LocalScale.X;
    }

    /// <summary>
    /// Hit counts from 1 to 29, many of which do not divide 100 evenly. Repeated subtraction of
    /// such shares is where rounding could leave a sliver of health after the last hit.
    /// </summary>
    public static TheoryData<int> Counts()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= 29; n++) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Counts))]
    public void N_hits_of_one_kind_destroy_the_target_and_one_fewer_does_not(int n)
    {
        foreach (bool direct in new[] { true, false })
        {
            var t = new Target();
            // The count for the other kind is 1000, so a hit booked under the wrong kind would
            // take a tenth of a point and the target would not go down.
            var chart = direct ? new DamageChart(n, 1000) : new DamageChart(1000, n);
            // Runs n - 1 times; for n = 1 it does not run at all and the target is still
            // untouched.
            for (int i = 1; i < n; i++) t.Bar.HitFromPlayer(chart, direct);
            Assert.True(t.Bar.health > 0f, $"{n} {(direct ? "direct" : "indirect")}: down after {n - 1} hits");
            Assert.Equal(0, t.Downs.Count);
            t.Bar.HitFromPlayer(chart, direct);
            Assert.True(t.Bar.health <= 0f, $"{n} {(direct ? "direct" : "indirect")}: {t.Bar.health} left after {n} hits");
            Assert.Equal((1, 1), (t.Downs.Count, t.ChildDowns.Count));
            Assert.False(t.Frame.ActiveSelf);
        }
    }

    [Fact]
    public void The_bar_is_hidden_until_hit_and_shows_the_share_of_health_left()
    {
        var t = new Target();
        Assert.False(t.Frame.ActiveSelf);
        Assert.Equal(100f, t.Bar.fullHealth);

        t.Bar.HitFromPlayer([new DamageChart(2, 4)], false);
        Assert.True(t.Frame.ActiveSelf);
        // An indirect hit at a count of 4 takes 25 of 100, so the fill is scaled to 0.75.
        Assert.Equal(0.75f, t.Scale, 5);

        // Mixed kinds each take their own share: a quarter and a half leave a quarter.
        t.Bar.HitFromPlayer([new DamageChart(2, 4)], true);
        Assert.Equal(0.25f, t.Scale, 5);
        Assert.Equal(0, t.Downs.Count);

        // A count of 0 is an infinite loss; a target already down hears about every further hit.
        t.Bar.HitFromPlayer(new DamageChart(0, 4), true);
        Assert.Equal(1, t.Downs.Count);
        Assert.False(t.Frame.ActiveSelf);
        t.Bar.HitFromPlayer(new DamageChart(2, 4), false);
        Assert.Equal(2, t.Downs.Count);
        Assert.False(t.Frame.ActiveSelf);
    }

    [Fact]
    public void Mixed_hits_that_add_up_to_full_health_destroy_the_target()
    {
        var t = new Target();
        // A direct hit takes about 33.3 and an indirect one about 16.7. One direct and three
        // indirect make about 83.3, and the fourth indirect one completes the 100.
        var chart = new DamageChart(3, 6);
        t.Bar.HitFromPlayer(chart, true);
        for (int i = 0; i < 3; i++) t.Bar.HitFromPlayer(chart, false);
        Assert.Equal(0, t.Downs.Count);
        t.Bar.HitFromPlayer(chart, false);
        Assert.Equal(1, t.Downs.Count);
    }

    [Theory]
    [InlineData(Direction.North)]
    [InlineData(Direction.East)]
    [InlineData(Direction.West)]
    public void A_shown_bar_faces_a_point_behind_and_above_the_camera_whatever_the_target_faces(Direction heading)
    {
        var t = new Target();
        var cam = t.World.CreateObject("Cam", new Vector3(3f, 6f, -9f), Quaternion.Identity);
        cam.AddComponent<Camera>();
        // An arbitrary turn of the target. If the bar simply followed its parent, it would face
        // this way and miss the expected direction.
        t.Bar.Transform.Rotation = MathUtil.Yaw(123f);
        t.Bar.Transform.Position = new Vector3(1f, 0f, 20f);
        PlayerScript.currentDirection = heading;
        // The heading is static and outlives the test, so it is put back to North even when an
        // assertion fails.
        try
        {
            t.Bar.HitFromPlayer(new DamageChart(4, 4), true);
            // The hit shows the bar; the frame after it lets the bar turn before its direction is
            // read.
            t.World.RunFrame(1 / 60.0);
            // The point lies 50 units back from the camera against the heading and 50 above it, so
            // it changes with the heading although the camera stays still.
            Vector3 p = cam.Transform.Position - GameControllerScript.dirToVector(heading) * 50f + new Vector3(0f, 50f, 0f);
            Vector3 want = Vector3.Normalize(p - t.Frame.Transform.Position);
            Assert.True(Vector3.Distance(want, t.Frame.Transform.Forward) < 1e-4f, $"{t.Frame.Transform.Forward} vs {want}");
        }
        finally { PlayerScript.currentDirection = Direction.North; }
    }
}
