using Raylib_cs;

namespace GetawayGrid.Desktop.Render;

/// <summary>
/// Textures with their mipmaps made on the CPU before upload. The GL's own mipmap generation costs a
/// software rasteriser a shader compile per pixel format (some tens of milliseconds each, at start-up
/// and at the first frame); a box-filtered chain of small images costs a few milliseconds.
/// </summary>
internal static class Mipmaps
{
    /// <summary>Adds the mipmap chain to an image raylib allocated (no GL needed, any thread).</summary>
    public static void AddTo(ref Image image)
    {
        if (image.Mipmaps <= 1) Raylib.ImageMipmaps(ref image);
    }

    /// <summary>Uploads an image raylib allocated with its mipmaps, filtered trilinearly; the caller unloads the image.</summary>
    public static Texture2D Upload(ref Image image)
    {
        AddTo(ref image);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
