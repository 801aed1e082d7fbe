using System.Runtime.InteropServices;

namespace GetawayGrid.Desktop.Render;

/// <summary>What the window's GL context is: its renderer's name and how many samples a pixel has.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

    private static delegate* unmanaged<uint, byte*> GetString;
    private static delegate* unmanaged<uint, int*, void> GetIntegerv;
    private static delegate* unmanaged<uint, void> DrawBuffer, ReadBuffer;
    private static delegate* unmanaged<void> FlushCommands;
    private static bool Loaded;

    /// <summary>The renderer string of the current context, or "" when GL cannot be asked.</summary>
    public static string Renderer()
    {
        if (!Load() || GetString == null) return "";
        byte* s = GetString(GlRenderer);
        return s == null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
    }

    /// <summary>Samples per pixel of the default framebuffer (0 or 1 without multisampling).</summary>
    public static int Samples()
    {
        if (!Load() || GetIntegerv == null) return 0;
        int n = 0;
        GetIntegerv(GlSamples, &n);
        return n;
    }

    /// <summary>The bound framebuffer writes and reads no colour (a depth-only target).</summary>
    public static void NoColourBuffers()
    {
        const uint none = 0;
        if (!Load()) return;
        if (DrawBuffer != null) DrawBuffer(none);
        if (ReadBuffer != null) ReadBuffer(none);
    }

    /// <summary>
    /// Hands the commands so far to the rasteriser without waiting for them: a software one starts on
    /// them while this thread goes on preparing the next.
    /// </summary>
    public static void Flush()
    {
        if (Load() && FlushCommands != null) FlushCommands();
    }

    /// <summary>
    /// Software rasterisers (Mesa's llvmpipe and softpipe, SwiftShader, Windows' fallback) pay for
    /// every sample on the CPU: they get no multisampling.
    /// </summary>
    public static bool IsSoftware(string renderer)
    {
        ReadOnlySpan<string> names = ["llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "basic render", "gdi generic", "lavapipe"];
        foreach (string n in names)
            if (renderer.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool Load()
    {
        if (Loaded) return GetString != null;
        Loaded = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out nint handle)) return false;
        if (NativeLibrary.TryGetExport(handle, "glGetString", out nint gs)) GetString = (delegate* unmanaged<uint, byte*>)gs;
        if (NativeLibrary.TryGetExport(handle, "glGetIntegerv", out nint gi)) GetIntegerv = (delegate* unmanaged<uint, int*, void>)gi;
        if (NativeLibrary.TryGetExport(handle, "glDrawBuffer", out nint db)) DrawBuffer = (delegate* unmanaged<uint, void>)db;
        if (NativeLibrary.TryGetExport(handle, "glReadBuffer", out nint rb)) ReadBuffer = (delegate* unmanaged<uint, void>)rb;
        if (NativeLibrary.TryGetExport(handle, "glFlush", out nint fl)) FlushCommands = (delegate* unmanaged<void>)fl;
        return GetString != null;
    }
}
