using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Keeps its object's world orientation level and unturned while the parent turns.</summary>
public sealed class DoNotInheritParentRotation : Component
{
    protected override void OnFrame() => Transform.Rotation = Quaternion.Identity;
}
