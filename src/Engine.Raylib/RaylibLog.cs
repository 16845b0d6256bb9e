using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace IronRails.Engine.Raylib;

/// <summary>
/// Sends Raylib's own log lines to the game's log, one line each, tagged "raylib:". Its hundred
/// start-up lines are information, so they reach log.txt and only warnings reach the console.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code: a failure here only costs the line.
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var ours = (TraceLogLevel)level switch
            {
                // The audio host says it once, in the game's own words.
                TraceLogLevel.Warning when message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal) => LogLevel.Info,
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            Log.Write(ours, "raylib: " + message);
        }
        catch (Exception)
        {
        }
    }
}
