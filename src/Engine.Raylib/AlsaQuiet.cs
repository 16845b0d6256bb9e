using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace IronRails.Engine.Raylib;

/// <summary>
/// Keeps ALSA's own complaints off the console: without a sound card it prints some thirty lines
/// while the audio device is probed. The game's single "no audio device" warning says enough.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool isInstalled;

    public static void Install()
    {
        if (isInstalled || !OperatingSystem.IsLinux())
        {
            return;
        }
        isInstalled = true;
        // The audio backend opens the same library later; the handler is process-wide.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library) ||
            !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
        set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
    }

    // ALSA's handler is variadic; the arguments after the format are simply never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
