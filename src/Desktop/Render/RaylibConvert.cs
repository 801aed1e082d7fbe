/*
 * Converts the engine's float colours to raylib's bytes, each channel through ToByte.
 */
using EngineColor = GetawayGrid.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace GetawayGrid.Desktop.Render;

internal static class RaylibConvert
{
    /// <summary>
    /// Clamped after rounding: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Scales alpha before rounding: 0.5 × 0.5 gives 64.
    /// </summary>
    public static RlColor ToRl(EngineColor c, float alphaScale) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));
}
