using System.Runtime.InteropServices;

namespace IronRails.Engine.Raylib;

/// <summary>
/// glFlush and the renderer's name from the system's GL library; raylib wraps neither. A
/// software rasteriser holds the frame's draw calls until a flush or a buffer swap, so flushing
/// as soon as the frame is submitted lets its threads draw while the next frame is simulated.
/// </summary>
internal static unsafe class GlFlush
{
    private const uint GlRenderer = 0x1F01;

    private static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)Load("glFlush");
    private static readonly delegate* unmanaged<uint, byte*> getString = (delegate* unmanaged<uint, byte*>)Load("glGetString");

    public static bool isAvailable => flush != null;

    public static void Run()
    {
        if (flush != null)
        {
            flush();
        }
    }

    /// <summary>The GL renderer's name (for the current context), or "" when unknown.</summary>
    public static string Renderer()
    {
        var name = getString != null ? getString(GlRenderer) : null;
        return name == null ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)name) ?? "";
    }

    /// <summary>Whether the renderer rasterises on the CPU (Mesa's llvmpipe and softpipe, SwiftShader).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    private static void* Load(string symbol)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, symbol, out var address))
            {
                return (void*)address;
            }
        }
        return null;
    }
}
