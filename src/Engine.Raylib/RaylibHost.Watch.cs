using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace IronRails.Engine.Raylib;

/// <summary>
/// The controls of a replay watched in the window. The tape replaces the game's input, so they
/// are read from the devices here and drawn by the host over the game: a bar with the speeds
/// (click one, or press 1, 2 or 4; Tab steps through them) and Escape to leave.
/// </summary>
public sealed partial class RaylibHost
{
    /// <summary>Drawn frames the last picture stays once the tape has run out.</summary>
    private const int WatchHoldFrames = 90;

    /// <summary>Real milliseconds of undrawn frames per drawn frame while skipping to the shown part.</summary>
    private const double SkipSliceMs = 30.0;

    private int watchHeld;

    /// <summary>Reads the watch keys and clicks; true when the watcher leaves.</summary>
    private bool WatchInput(float scale, float offsetX, float offsetY)
    {
        if (Rl.IsKeyPressed(KeyboardKey.Escape))
        {
            return true;
        }
        if (Rl.IsKeyPressed(KeyboardKey.One))
        {
            ReplayWatch.SetSpeed(1);
        }
        else if (Rl.IsKeyPressed(KeyboardKey.Two))
        {
            ReplayWatch.SetSpeed(2);
        }
        else if (Rl.IsKeyPressed(KeyboardKey.Four))
        {
            ReplayWatch.SetSpeed(4);
        }
        else if (Rl.IsKeyPressed(KeyboardKey.Tab))
        {
            ReplayWatch.NextSpeed();
        }
        if (Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            var m = Rl.GetMousePosition();
            var at = new NVector2((m.X - offsetX) / scale, (m.Y - offsetY) / scale);
            for (var i = 0; i < ReplayWatch.Speeds.Length; i++)
            {
                var r = SpeedChip(i);
                if (at.X >= r.X && at.X <= r.X + r.Width && at.Y >= r.Y && at.Y <= r.Y + r.Height)
                {
                    ReplayWatch.SetSpeed(ReplayWatch.Speeds[i]);
                }
            }
            if (Inside(LeaveChip(), at))
            {
                return true;
            }
        }
        return watchHeld >= WatchHoldFrames;
    }

    private static bool Inside(Rectangle r, NVector2 at) => at.X >= r.X && at.X <= r.X + r.Width && at.Y >= r.Y && at.Y <= r.Y + r.Height;

    /// <summary>Runs the recorded frames this drawn frame stands for: a slice of the skip, or the speed's worth.</summary>
    private void RunWatchFrames(float deltaTime)
    {
        if (ReplayWatch.isOver)
        {
            watchHeld++;
            return;
        }
        var start = FrameStats.Now();
        if (ReplayWatch.isSkipping)
        {
            while (ReplayWatch.isSkipping && !Application.isQuitRequested && FrameStats.MsSince(start) < SkipSliceMs)
            {
                EngineLoop.RunFrame(InputTape.FrameTime(deltaTime));
            }
            return;
        }
        for (var i = 0; i < ReplayWatch.speed && !ReplayWatch.isOver && !Application.isQuitRequested; i++)
        {
            EngineLoop.RunFrame(InputTape.FrameTime(deltaTime));
        }
        RaylibAudio.Update();
    }

    private float WatchUnit => MathF.Max(14f, targetWidth / 24f);

    private Rectangle SpeedChip(int i)
    {
        var u = WatchUnit;
        var width = u * 2.4f;
        var right = targetWidth - u * 0.5f - (ReplayWatch.Speeds.Length - i) * (width + u * 0.3f);
        return new Rectangle(right, u * 0.4f, width, u * 1.5f);
    }

    private Rectangle LeaveChip()
    {
        var u = WatchUnit;
        return new Rectangle(u * 0.5f, u * 0.4f, u * 3.8f, u * 1.5f);
    }

    /// <summary>The bar over the game while a replay is shown: leave on the left, the speeds on the right.</summary>
    private void DrawWatchBar()
    {
        if (!ReplayWatch.isOn)
        {
            return;
        }
        var u = WatchUnit;
        var font = RaylibFonts.main;
        Rl.DrawRectangle(0, 0, targetWidth, (int)(u * 2.3f), new RlColor(12, 14, 20, 200));
        var leave = LeaveChip();
        Rl.DrawRectangleRounded(leave, 0.4f, 6, new RlColor(60, 64, 78, 255));
        Chip(font, "< ESC", leave, u * 0.75f, new RlColor(235, 238, 245, 255));
        var title = "REPLAY";
        var titleSize = u * 0.85f;
        var extent = Rl.MeasureTextEx(font, title, titleSize, 1f);
        Rl.DrawTextEx(font, title, new NVector2(leave.X + leave.Width + u * 0.5f, leave.Y + (leave.Height - extent.Y) * 0.5f), titleSize, 1f, new RlColor(255, 120, 110, 255));
        for (var i = 0; i < ReplayWatch.Speeds.Length; i++)
        {
            var r = SpeedChip(i);
            var isChosen = ReplayWatch.Speeds[i] == ReplayWatch.speed;
            Rl.DrawRectangleRounded(r, 0.4f, 6, isChosen ? new RlColor(76, 190, 96, 255) : new RlColor(60, 64, 78, 255));
            Chip(font, $"{ReplayWatch.Speeds[i]}x", r, u * 0.9f, isChosen ? new RlColor(255, 255, 255, 255) : new RlColor(190, 195, 205, 255));
        }
    }

    private static void Chip(Font font, string text, Rectangle r, float size, RlColor color)
    {
        var extent = Rl.MeasureTextEx(font, text, size, 1f);
        Rl.DrawTextEx(font, text, new NVector2(r.X + (r.Width - extent.X) * 0.5f, r.Y + (r.Height - extent.Y) * 0.5f), size, 1f, color);
    }

    /// <summary>While the frames before the shown part run: a plain card with how far it got.</summary>
    private void DrawSkipCard(float scale, float offsetX, float offsetY)
    {
        Present();
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new RlColor(18, 20, 28, 255));
        var u = WatchUnit;
        var font = RaylibFonts.main;
        var text = "REPLAY";
        var size = u * 1.6f;
        var extent = Rl.MeasureTextEx(font, text, size, 1f);
        Rl.DrawTextEx(font, text, new NVector2((targetWidth - extent.X) * 0.5f, targetHeight * 0.4f), size, 1f, new RlColor(255, 120, 110, 255));
        var line = $"Going to the level... {(int)(ReplayWatch.skipProgress * 100f)}%";
        var lineSize = u * 0.8f;
        var lineExtent = Rl.MeasureTextEx(font, line, lineSize, 1f);
        Rl.DrawTextEx(font, line, new NVector2((targetWidth - lineExtent.X) * 0.5f, targetHeight * 0.4f + size * 1.4f), lineSize, 1f, new RlColor(220, 224, 232, 255));
        var barWidth = targetWidth * 0.6f;
        var barY = targetHeight * 0.4f + size * 1.4f + lineSize * 1.8f;
        Rl.DrawRectangle((int)((targetWidth - barWidth) * 0.5f), (int)barY, (int)barWidth, (int)(u * 0.3f), new RlColor(60, 64, 78, 255));
        Rl.DrawRectangle((int)((targetWidth - barWidth) * 0.5f), (int)barY, (int)(barWidth * ReplayWatch.skipProgress), (int)(u * 0.3f), new RlColor(76, 190, 96, 255));
        DrawWatchBar();
        Rl.EndTextureMode();
        Rl.BeginDrawing();
        Rl.ClearBackground(new RlColor(0, 0, 0, 255));
        Rl.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), new Rectangle(offsetX, offsetY, targetWidth * scale, targetHeight * scale), NVector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rl.EndDrawing();
    }
}
