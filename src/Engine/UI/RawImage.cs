using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>A picture shown as it is (level previews): a texture and the part of it to show.</summary>
public sealed class RawImage : Graphic
{
    public Picture? Texture { get; set; }

    /// <summary>The part of the texture shown, as (x, y, width, height) fractions with y down.</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Without a texture the rect shows the plain colour.</summary>
    internal override void BuildMesh(UIMeshBuilder mesh) => mesh.AddRawImage(this);
}
