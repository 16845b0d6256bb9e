using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace IronRails.Engine.Raylib;

/// <summary>
/// A small window that tells a player who started the game from the desktop why it cannot
/// run (the same line standard error gets). It closes on a key, a click, or after a while.
/// </summary>
public static class ProblemWindow
{
    private const int Width = 640;
    private const int Height = 260;

    /// <param name="frames">Close after this many frames (a scripted run); otherwise after a minute.</param>
    public static void Show(string message, int? frames = null)
    {
        RaylibLog.Install();
        Rl.SetConfigFlags(ConfigFlags.VSyncHint);
        Rl.InitWindow(Width, Height, "IronRails cannot start");
        if (!Rl.IsWindowReady())
        {
            return;
        }
        Rl.SetTargetFPS(30);
        Rl.SetExitKey(KeyboardKey.Null);
        RaylibFonts.Load();
        var font = RaylibFonts.main;
        const float size = 20f;
        var text = Wrap(font, message, size, Width - 48f);
        var limit = frames ?? 60 * 30;
        for (var frame = 0; frame < limit && !Rl.WindowShouldClose(); frame++)
        {
            if (frame > 10 && (Rl.GetKeyPressed() != 0 || Rl.IsMouseButtonPressed(MouseButton.Left)))
            {
                break;
            }
            Rl.BeginDrawing();
            Rl.ClearBackground(new RlColor(24, 26, 32, 255));
            Rl.DrawRectangle(0, 0, Width, 6, new RlColor(255, 190, 60, 255));
            Rl.DrawTextEx(RaylibFonts.bold, "IronRails cannot start", new NVector2(24, 22), 26f, 1f, new RlColor(255, 236, 200, 255));
            Rl.DrawTextEx(font, text, new NVector2(24, 70), size, 1f, new RlColor(230, 230, 235, 255));
            Rl.DrawTextEx(font, "Press any key to close", new NVector2(24, Height - 36), 16f, 1f, new RlColor(150, 155, 165, 255));
            Rl.EndDrawing();
        }
        RaylibFonts.Unload();
        Rl.CloseWindow();
    }

    private static string Wrap(Font font, string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Rl.MeasureTextEx(font, candidate, size, 1f).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        lines.Add(line);
        return string.Join('\n', lines);
    }
}
