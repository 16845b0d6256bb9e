using System.Runtime.InteropServices;

namespace IronRails.Engine.Raylib;

/// <summary>
/// glFlush from the system's GL library; raylib wraps none. A software rasteriser holds the
/// frame's draw calls until a flush or a buffer swap, so flushing as soon as the frame is
/// submitted lets its threads draw while the next frame is simulated.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> flush = Load();

    public static bool isAvailable => flush != null;

    public static void Run()
    {
        if (flush != null)
        {
            flush();
        }
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
            {
                return (delegate* unmanaged<void>)address;
            }
        }
        return null;
    }
}
