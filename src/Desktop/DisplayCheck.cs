/*
 * Decides from the platform, DISPLAY and WAYLAND_DISPLAY whether a display can be reached, trying
 * X11 before Wayland; the X11 test makes a real connection and closes it, while the Wayland test
 * only looks for the socket file.
 */
using System.Runtime.InteropServices;

namespace GetawayGrid.Desktop;

/// <summary>
/// Finds out whether a window can open before raylib is touched: raylib ends the process,
/// uncatchably, when it finds no display.
/// </summary>
internal static partial class DisplayCheck
{
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        // A failed X11 attempt falls through to Wayland, so a stale DISPLAY does not hide a
        // Wayland session.
        if (!string.IsNullOrEmpty(x11) && CanOpenX11(x11)) return true;
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return !string.IsNullOrEmpty(wayland) && WaylandSocketExists(wayland);
    }

    private static bool CanOpenX11(string display)
    {
        // A missing libX11 counts as no X11 display instead of stopping the start-up.
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            _ = XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    private static bool WaylandSocketExists(string name)
    {
        // A rooted name is used as it is; otherwise "wayland-0" is looked up inside
        // XDG_RUNTIME_DIR.
        if (Path.IsPathRooted(name)) return File.Exists(name);
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, name));
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
