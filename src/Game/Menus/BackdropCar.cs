using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>A car of the menus' street: drives along z at its speed and comes round again at the other end.</summary>
public sealed class BackdropCar : Component
{
    /// <summary>Units per second along +z; negative for oncoming traffic.</summary>
    public float speed = 10f;
    public float start;
    public float end = 200f;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        p.Z += speed * Time.DeltaTime;
        float span = end - start;
        if (span > 0f)
        {
            if (p.Z > end) p.Z -= span;
            else if (p.Z < start) p.Z += span;
        }
        Transform.Position = p;
    }
}
