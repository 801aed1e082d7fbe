using System.Runtime.InteropServices;

namespace GetawayGrid.Desktop;

/// <summary>
/// A connection of our own to the X server while the window is closed and opened again: an X server
/// whose last client leaves resets itself (Xvfb does) and refuses connections for a moment, which
/// made the second window fail to open. Does nothing where there is no X11.
/// </summary>
internal sealed unsafe class DisplayHold : IDisposable
{
    private static readonly delegate* unmanaged<byte*, nint> OpenDisplay;
    private static readonly delegate* unmanaged<nint, int> CloseDisplay;

    private nint _display;

    static DisplayHold()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out nint lib)) return;
        if (NativeLibrary.TryGetExport(lib, "XOpenDisplay", out nint open) && NativeLibrary.TryGetExport(lib, "XCloseDisplay", out nint close))
        {
            OpenDisplay = (delegate* unmanaged<byte*, nint>)open;
            CloseDisplay = (delegate* unmanaged<nint, int>)close;
        }
    }

    public DisplayHold()
    {
        if (OpenDisplay != null && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _display = OpenDisplay(null);
    }

    public void Dispose()
    {
        if (_display != 0) CloseDisplay(_display);
        _display = 0;
    }
}
