using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace IronRails.Engine.Raylib;

/// <summary>
/// The window host. Each frame: input is read, the engine runs one frame, sound is updated,
/// then the scene and the UI are drawn into a render target of the game's portrait size,
/// which is letterboxed into the window. Frames are paced to Application.targetFrameRate
/// (60 per second when the game asks for none). A drawn frame is flushed and shown only after
/// the next frame's simulation, so that a software rasteriser draws it meanwhile, as a
/// graphics card would; that costs one frame of delay on screen.
/// </summary>
public sealed partial class RaylibHost : IHost
{
    public const int NoDisplayExitCode = 2;
    private const double FramePeriod = 1.0 / 60.0;

    /// <summary>The game's frame-rate request (Application.targetFrameRate), 60 when it makes none.</summary>
    private static double TargetPeriod => Application.targetFrameRate is > 0 and <= 1000 ? 1.0 / Application.targetFrameRate : FramePeriod;

    private RenderTexture2D target;
    private RenderTexture2D sceneTarget;
    private bool hasSceneTarget;
    private int targetWidth;
    private int targetHeight;
    private readonly FrameStats stats = new();
    private bool isOverlayOn;
    private bool isPresentPending;
    private string overlayText = "";

    private static string? reachedDisplay;

    /// <summary>Why a window cannot open here, or null when it can.</summary>
    public static string? MissingDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
        {
            return "no display (DISPLAY and WAYLAND_DISPLAY are unset): run with --headless, or start a virtual one, e.g. Xvfb :99 & DISPLAY=:99";
        }
        if (string.IsNullOrEmpty(x) || x == reachedDisplay)
        {
            return null;
        }
        // Asked before the data folder is opened and again as the window opens: one connection
        // to the server is enough; each costs a start some milliseconds.
        var failure = X11Display.ProbeFailure(x);
        reachedDisplay = failure is null ? x : null;
        return failure;
    }

    public int Run(HostOptions options)
    {
        var reason = MissingDisplayReason();
        if (reason is not null)
        {
            Console.Error.WriteLine($"ironrails: {reason}");
            return NoDisplayExitCode;
        }
        RaylibLog.Install();
        AlsaQuiet.Install();
        RaylibFonts.BeginLoad();
        var isSizeGiven = options.width is not null && options.height is not null;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (!isSizeGiven)
        {
            // Opened hidden, so the player never sees it jump to its place.
            flags |= ConfigFlags.HiddenWindow;
        }
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.width ?? Screen.DefaultWidth, options.height ?? Screen.DefaultHeight, "IronRails");
        if (!Rl.IsWindowReady())
        {
            Console.Error.WriteLine("ironrails: the window could not be opened (see the log); run with --headless");
            return NoDisplayExitCode;
        }
        X11Display.OnConnectionLost(OnDisplayLost);
        if (isSizeGiven)
        {
            targetWidth = options.width!.Value;
            targetHeight = options.height!.Value;
        }
        else
        {
            var window = WindowPlacement.Choose(Screen.DefaultWidth, Screen.DefaultHeight, Monitors(), WindowPlacement.Remembered());
            Rl.SetWindowSize(window.width, window.height);
            Rl.SetWindowPosition(window.x, window.y);
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            // The picture keeps the game's shape; a remembered window of another shape letterboxes it.
            (targetWidth, targetHeight) = WindowPlacement.Fit(Screen.DefaultWidth, Screen.DefaultHeight, window.width, window.height);
            Log.Info($"Window {window.width} x {window.height} at {window.x}, {window.y}; picture {targetWidth} x {targetHeight}");
        }
        if (options.isFullscreen)
        {
            DisplaySettings.fullScreen = true;
        }
        ApplyFullScreen();
        // Escape is the game's back key, not a way out.
        Rl.SetExitKey(KeyboardKey.Null);
        // Frames are paced here, so the wait can be kept out of the frame-time figures.
        Rl.SetTargetFPS(0);
        Rl.SetWindowMinSize(135, 292);
        Application.isHeadless = false;
        // The frame rate is kept here: what a scene's build can make ahead is made on a worker.
        SceneManager.isPreparedAhead = true;
        var renderer = GlFlush.Renderer();
        DisplaySettings.isScaleFree = GlFlush.IsSoftware(renderer);
        Log.Info($"GL renderer: {renderer}{(DisplaySettings.isScaleFree ? " (software: the scene is drawn at full scale)" : "")}");
        Screen.SetSize(targetWidth, targetHeight);
        target = Rl.LoadRenderTexture(targetWidth, targetHeight);
        Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var scene = new SceneRenderer();
        var code = 0;
        try
        {
            RaylibFonts.Load();
            RaylibUi.Load();
            RaylibAudio.Init();
            scene.Load();
            SceneManager.LoadScene(options.startScene);
            code = Loop(options, scene);
            Present();
            if ((options.screenshotPath is not null && !SaveScreenshot(options.screenshotPath)) || ScreenCapture.failures > 0)
            {
                code = 1;
            }
        }
        catch (Exception e)
        {
            Log.Error($"The window host failed: {e}");
            code = 1;
        }
        EngineLoop.NotifyQuit();
        if (!options.isFullscreen && !Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            var at = Rl.GetWindowPosition();
            WindowPlacement.Remember(new WindowRect((int)at.X, (int)at.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight()));
        }
        PlayerPrefs.Save();
        RaylibAudio.Shutdown();
        RaylibUi.Unload();
        RaylibFonts.Unload();
        scene.Unload();
        if (hasSceneTarget)
        {
            Rl.UnloadRenderTexture(sceneTarget);
        }
        Rl.UnloadRenderTexture(target);
        Rl.CloseWindow();
        Log.Info($"Window closed after {stats.frames} frames; {scene.instanceBuffersMade} instance buffers made for {scene.instancedDraws} instanced draws");
        if (options.isStatsEnabled)
        {
            Log.Info($"Frame figures of the last 300 frames: {stats.Summary(300)}");
            var drawn = DisplaySettings.DrawnScale(QualitySettings.renderScale * MathF.Min(ScalableBufferManager.widthScaleFactor, ScalableBufferManager.heightScaleFactor));
            Console.WriteLine(stats.Summary() + " " + DisplaySettings.StatsFields() + string.Create(System.Globalization.CultureInfo.InvariantCulture, $" drawn_scale={drawn:0.00}"));
            stats.WriteCsv(Path.Combine(Application.persistentDataPath, FrameStats.CsvFileName));
        }
        return code;
    }

    /// <summary>The X server went away: nothing can be drawn any more, but progress can still be saved.</summary>
    private static void OnDisplayLost()
    {
        Console.Error.WriteLine("ironrails: lost the connection to the display; saving and quitting");
        Log.Error("Lost the connection to the X display; saving and quitting");
        EngineLoop.NotifyQuit();
        PlayerPrefs.Save();
        SaveFile.RetryPending();
        Log.Close();
    }

    /// <summary>The desktop's monitors, the one the window opened on first.</summary>
    private static List<WindowRect> Monitors()
    {
        var count = Rl.GetMonitorCount();
        var current = Rl.GetCurrentMonitor();
        var order = Enumerable.Range(0, count).OrderBy(i => i == current ? 0 : 1);
        var list = new List<WindowRect>();
        foreach (var i in order)
        {
            var at = Rl.GetMonitorPosition(i);
            var w = Rl.GetMonitorWidth(i);
            var h = Rl.GetMonitorHeight(i);
            if (w > 0 && h > 0)
            {
                list.Add(new WindowRect((int)at.X, (int)at.Y, w, h));
            }
        }
        return list;
    }

    private int Loop(HostOptions options, SceneRenderer scene)
    {
        var frame = 0;
        var wasFocused = true;
        var last = FrameStats.Now();
        var deltaTime = (float)FramePeriod;
        while (!Application.isQuitRequested && (options.frames is null || frame < options.frames))
        {
            if (Rl.WindowShouldClose())
            {
                break;
            }
            var frameStart = FrameStats.Now();
            stats.BeginFrame();
            if (options.windowFixedFrameTime is { } fixedTime)
            {
                deltaTime = fixedTime;
            }
            else if (frame > 0)
            {
                deltaTime = LoadClock.FrameDelta(FrameStats.MsSince(last) / 1000f, (float)TargetPeriod);
            }
            last = frameStart;

            var focused = (bool)Rl.IsWindowFocused();
            if (focused != wasFocused)
            {
                wasFocused = focused;
                InputFeed.SetFocused(focused);
                EngineLoop.NotifyFocus(focused);
            }
            var isFixed = options.windowFixedFrameTime is not null;
            if (Rl.IsKeyPressed(KeyboardKey.F3) && !isFixed)
            {
                DisplaySettings.showFrameStats = !DisplaySettings.showFrameStats;
            }
            isOverlayOn = DisplaySettings.showFrameStats && !isFixed;
            ApplyFullScreen();

            var (scale, offsetX, offsetY) = Letterbox();
            if (ReplayWatch.isOn && WatchInput(scale, offsetX, offsetY))
            {
                break;
            }
            stats.BeginSimulation();
            RaylibInput.Feed(scale, offsetX, offsetY, targetWidth, targetHeight);
            if (ReplayWatch.isOn)
            {
                RunWatchFrames(deltaTime);
            }
            else
            {
                EngineLoop.RunFrame(InputTape.FrameTime(deltaTime));
                RaylibAudio.Update();
            }
            stats.EndSimulation();

            stats.BeginDraw();
            var isLast = options.frames is { } n && frame == n - 1;
            var capture = ScreenCapture.Take();
            var isKept = capture is not null || (isLast && options.screenshotPath is not null);
            if (ReplayWatch.isSkipping)
            {
                DrawSkipCard(scale, offsetX, offsetY);
            }
            else if (isKept || !ScreenCapture.isDrawingSkipped)
            {
                DrawFrame(scene, scale, offsetX, offsetY, isKept);
            }
            if (capture is not null)
            {
                Present();
                if (!SaveScreenshot(capture))
                {
                    ScreenCapture.Failed();
                }
            }
            stats.EndDraw();
            stats.EndFrame();
            LoadClock.FrameEnded();
            frame++;
            if (frame % 30 == 0 && isOverlayOn)
            {
                overlayText = $"{stats.Summary(120).Replace(" ", "\n")}\ndraw_calls={scene.drawCalls}\nobjects={scene.objectsDrawn}\ninstance_buffers={scene.instanceBuffersMade}\n{DisplaySettings.StatsFields().Replace(" ", "\n")}";
            }

            // Skipping to the shown part of a replay runs flat out, and its slices are no frame's work.
            if (isFixed || ReplayWatch.isSkipping)
            {
                continue;
            }
            var work = FrameStats.MsSince(frameStart) / 1000.0;
            DisplaySettings.lastFrameWorkSeconds = (float)work;
            var remaining = TargetPeriod - work;
            if (remaining > 0.0005)
            {
                Rl.WaitTime(remaining);
            }
        }
        return 0;
    }

    /// <summary>Follows the game's full-screen setting (borderless, so the desktop's mode is kept).</summary>
    private static void ApplyFullScreen()
    {
        if (DisplaySettings.fullScreen != (bool)Rl.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Rl.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Stands in for a slower graphics card: spins for the simulated cost of a picture at this scale.</summary>
    private static void SimulateGpuCost(float sceneScale)
    {
        var ms = DisplaySettings.SimulatedCostMs(sceneScale);
        if (ms <= 0f)
        {
            return;
        }
        var start = FrameStats.Now();
        while (FrameStats.MsSince(start) < ms)
        {
            Thread.SpinWait(64);
        }
    }

    private (float scale, float offsetX, float offsetY) Letterbox()
    {
        var w = Math.Max(1, Rl.GetScreenWidth());
        var h = Math.Max(1, Rl.GetScreenHeight());
        var scale = MathF.Min(w / (float)targetWidth, h / (float)targetHeight);
        var offsetX = (w - targetWidth * scale) * 0.5f;
        var offsetY = (h - targetHeight * scale) * 0.5f;
        return (scale, offsetX, offsetY);
    }

    /// <summary>Shows the frame drawn last (waiting for the rasteriser to finish it), and reads input.</summary>
    private void Present()
    {
        if (isPresentPending)
        {
            isPresentPending = false;
            Rl.EndDrawing();
        }
    }

    /// <summary>Hands the frame to the rasteriser; <see cref="Present"/> shows it.</summary>
    private void Submit()
    {
        if (GlFlush.isAvailable)
        {
            Rlgl.DrawRenderBatchActive();
            GlFlush.Run();
            isPresentPending = true;
        }
        else
        {
            Rl.EndDrawing();
        }
    }

    /// <summary>
    /// Hands the 3D picture to the rasteriser before the UI is drawn over it. On llvmpipe the UI's
    /// draw calls otherwise wait until the whole unflushed scene is rasterised (3 ms a frame in
    /// Play_Benchmark); flushed, the scene is rasterised while the UI is built.
    /// </summary>
    private static void FlushScene()
    {
        Rlgl.DrawRenderBatchActive();
        GlFlush.Run();
    }

    private void DrawFrame(SceneRenderer scene, float scale, float offsetX, float offsetY, bool isKept)
    {
        Present();
        var sceneScale = DisplaySettings.DrawnScale(QualitySettings.renderScale * MathF.Min(ScalableBufferManager.widthScaleFactor, ScalableBufferManager.heightScaleFactor));
        if (!isKept && scale == 1f && offsetX == 0f && offsetY == 0f && sceneScale >= 0.999f)
        {
            // The window is exactly the game's size: draw straight into it and save a full-screen copy.
            Rl.BeginDrawing();
            scene.Draw(targetWidth, targetHeight);
            FlushScene();
            SimulateGpuCost(1f);
            DrawScreenLayers();
            Submit();
            return;
        }
        if (!isKept && scale == 1f && offsetX == 0f && offsetY == 0f)
        {
            // The window is the game's size and the scene drawn smaller: scaled straight into the
            // window, with the UI over it there. Through the picture target it took one more
            // full-size copy, and one more wait for the rasteriser to finish what it copies.
            var (sw, sh) = SceneTarget(sceneScale);
            Rl.BeginDrawing();
            Rl.BeginTextureMode(sceneTarget);
            scene.Draw(sw, sh);
            Rl.EndTextureMode();
            Rl.ClearBackground(new RlColor(0, 0, 0, 255));
            Rl.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, targetWidth, targetHeight), NVector2.Zero, 0f, new RlColor(255, 255, 255, 255));
            FlushScene();
            SimulateGpuCost(sceneScale);
            DrawScreenLayers();
            Submit();
            return;
        }
        if (sceneScale < 0.999f)
        {
            var (w, h) = SceneTarget(sceneScale);
            Rl.BeginTextureMode(sceneTarget);
            scene.Draw(w, h);
            Rl.EndTextureMode();
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(new RlColor(0, 0, 0, 255));
            Rl.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, targetWidth, targetHeight), NVector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        }
        else
        {
            Rl.BeginTextureMode(target);
            scene.Draw(targetWidth, targetHeight);
        }
        FlushScene();
        SimulateGpuCost(sceneScale);
        DrawScreenLayers();
        Rl.EndTextureMode();

        Rl.BeginDrawing();
        Rl.ClearBackground(new RlColor(0, 0, 0, 255));
        // Render textures are stored upside down: a negative source height flips them back.
        Rl.DrawTexturePro(
            target.Texture,
            new Rectangle(0, 0, targetWidth, -targetHeight),
            new Rectangle(offsetX, offsetY, targetWidth * scale, targetHeight * scale),
            NVector2.Zero,
            0f,
            new RlColor(255, 255, 255, 255));
        Submit();
    }

    /// <summary>What goes over the scene in every way of drawing it: the UI, a storage notice, the replay bar, the F3 figures.</summary>
    private void DrawScreenLayers()
    {
        RaylibUi.Draw(targetWidth, targetHeight);
        DrawNotice();
        DrawWatchBar();
        if (isOverlayOn)
        {
            DrawOverlay();
        }
    }

    /// <summary>The target the scene is drawn into at this scale (remade when the size changed), and its size.</summary>
    private (int width, int height) SceneTarget(float sceneScale)
    {
        var w = Math.Max(1, (int)MathF.Round(targetWidth * sceneScale));
        var h = Math.Max(1, (int)MathF.Round(targetHeight * sceneScale));
        if (!hasSceneTarget || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
        {
            if (hasSceneTarget)
            {
                Rl.UnloadRenderTexture(sceneTarget);
            }
            sceneTarget = Rl.LoadRenderTexture(w, h);
            Rl.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            hasSceneTarget = true;
        }
        return (w, h);
    }

    /// <summary>A storage notice (a failed save, a restored file) as a banner across the top.</summary>
    private void DrawNotice()
    {
        var text = Notice.Current();
        if (text is null)
        {
            return;
        }
        var size = MathF.Max(14f, targetWidth / 30f);
        var font = RaylibFonts.main;
        var wrapped = Wrap(font, text, size, targetWidth - 2f * size);
        var extent = Rl.MeasureTextEx(font, wrapped, size, 1f);
        var height = (int)(extent.Y + size);
        Rl.DrawRectangle(0, 0, targetWidth, height, new RlColor(20, 20, 24, 225));
        Rl.DrawRectangle(0, height, targetWidth, 3, new RlColor(255, 190, 60, 255));
        Rl.DrawTextEx(font, wrapped, new NVector2(size, size * 0.5f), size, 1f, new RlColor(255, 236, 200, 255));
    }

    private static string Wrap(Font font, string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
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
        }
        return string.Join('\n', lines);
    }

    private void DrawOverlay()
    {
        var text = overlayText.Length > 0 ? overlayText : "stats: collecting...";
        const float size = 16f;
        var font = RaylibFonts.main;
        var extent = Rl.MeasureTextEx(font, text, size, 1f);
        Rl.DrawRectangle(6, 6, (int)extent.X + 12, (int)extent.Y + 12, new RlColor(0, 0, 0, 170));
        Rl.DrawTextEx(font, text, new NVector2(12, 12), size, 1f, new RlColor(120, 255, 140, 255));
    }

    /// <summary>Reads the last frame back from the render target and writes it as PNG to the full path.</summary>
    private bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"Screenshot path {full} must end in .png");
            return false;
        }
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var image = Rl.LoadImageFromTexture(target.Texture);
        Rl.ImageFlipVertical(ref image);
        var ok = (bool)Rl.ExportImage(image, full);
        Rl.UnloadImage(image);
        if (ok)
        {
            Log.Info($"Screenshot saved to {full}");
        }
        else
        {
            Log.Error($"Screenshot could not be written to {full}");
        }
        return ok;
    }
}
