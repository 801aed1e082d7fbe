using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Tests.Street;

[Collection("Run statics")]
public class BreakOnImpactTests
{
    // A bin at the right-hand kerb of a stand-in road piece, 10 ahead of the parked car.
    private static (TrafficScene Scene, BreakOnImpact Prop, SceneObject Piece) BinAhead(bool isTrigger = true)
    {
        var s = new TrafficScene();
        var piece = s.World.CreateObject("Piece", new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var prop = StreetProps.Create(s.World, piece, PropKind.Bin, new Vector3(StreetProps.KerbSide, RunModels.PavementHeight, 0f), 270f);
        prop.isTrigger = isTrigger;
        s.Frames(1);
        return (s, prop, piece);
    }

    private static void DriveThrough(TrafficScene s, BreakOnImpact prop)
    {
        // The car clips the kerb: it is put just short of the prop and rolls into it.
        s.Car.Enabled = false;
        var body = s.Car.GetComponent<Rigidbody>()!;
        s.Car.Transform.Position = new Vector3(prop.Transform.Position.X - 0.8f, 0f, prop.Transform.Position.Z - 4f);
        body.Velocity = new Vector3(0f, 0f, 20f);
        s.Frames(20);
    }

    [Fact]
    public void The_car_bursts_a_prop_which_is_back_in_its_place_five_seconds_later_and_breaks_again()
    {
        var (s, prop, piece) = BinAhead();
        Vector3 local = prop.Transform.LocalPosition;
        DriveThrough(s, prop);
        Assert.True(prop.IsBurst);
        Assert.Equal(BreakOnImpact.BurstLayer, prop.SceneObject.Layer);
        Assert.False(prop.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(Vector3.Distance(prop.Transform.LocalPosition, local) > 1f, "the bin should have flown off");
        Assert.Equal(1, s.Game.propsBroken);

        // The piece moves on (reused further up the road) while the bin is away; it comes back to the piece.
        piece.Transform.Position += new Vector3(0f, 0f, 100f);
        // The break came within the 20 frames of the drive.
        s.Frames((int)(BreakOnImpact.ResetDelay * 60f) - 20);
        Assert.Equal(0, s.Game.propsReset);
        Assert.InRange(s.FramesUntil(() => s.Game.propsReset == 1, 40), 1, 20);
        Assert.False(prop.IsBurst);
        Assert.Equal(BreakOnImpact.RestLayer, prop.SceneObject.Layer);
        Assert.True(prop.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Equal(local, prop.Transform.LocalPosition);

        DriveThrough(s, prop);
        Assert.Equal(2, s.Game.propsBroken);
        Assert.True(prop.IsBurst);
    }

    [Fact]
    public void Each_break_starts_its_own_reset()
    {
        var (s, prop, _) = BinAhead();
        prop.Explosion(s.Car.Transform.Position);
        s.Frames(120);
        prop.Explosion(prop.Transform.Position + Vector3.UnitX);
        s.Frames(185);
        // Five seconds after the first break: back in place although the second is only three seconds old.
        Assert.Equal(1, s.Game.propsReset);
        Assert.False(prop.IsBurst);
        s.Frames(120);
        Assert.Equal(2, s.Game.propsReset);
    }

    [Fact]
    public void A_prop_that_is_not_a_trigger_never_breaks()
    {
        var (s, prop, _) = BinAhead(isTrigger: false);
        DriveThrough(s, prop);
        Assert.False(prop.IsBurst);
        Assert.Equal(0, s.Game.propsBroken);
    }
}
