using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace IronRails.Engine.Raylib;

/// <summary>
/// The X connection seen from outside raylib: a probe before the window opens (raylib crashes
/// on a display it cannot reach) and a handler for a connection lost while the game runs,
/// which saves before the process ends.
/// </summary>
internal static unsafe class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>Run when the connection is lost; the process ends when it returns.</summary>
    private static Action? onLost;

    /// <summary>Why the X display named by DISPLAY cannot be reached, or null when it can (or cannot be asked).</summary>
    public static string? ProbeFailure(string display)
    {
        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
            {
                return $"the X display '{display}' cannot be reached (is its server running?): run with --headless, or start a virtual one, e.g. Xvfb :99 & DISPLAY=:99";
            }
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Installs the lost-connection handler (once raylib has its own connection).</summary>
    public static void OnConnectionLost(Action handler)
    {
        onLost = handler;
        try
        {
            XSetIOErrorHandler(&HandleIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int HandleIOError(IntPtr display)
    {
        try
        {
            onLost?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"ironrails: saving after the lost display failed: {e.Message}");
        }
        // Xlib ends the process when this returns; end it with our code instead.
        Environment.Exit(1);
        return 0;
    }

    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay(byte* name);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(Library)]
    private static extern IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
