using System.Diagnostics;

namespace IronRails.Launch;

/// <summary>
/// "Watch replay" for a run in the window: the kept record of the last level plays in a game of
/// its own, over this one, on a data folder of its own, so nothing of the player's saves is
/// touched and this game waits where it was. Leaving the replay (Escape) ends that game.
/// </summary>
internal static class WatchLauncher
{
    private static Process? watching;
    private static string? watchFolder;

    public static void Install()
    {
        IronRails.Game.ReplayOffer.isReady = static () => !IsWatching() && File.Exists(KeptRecord);
        IronRails.Game.ReplayOffer.watch = Start;
    }

    private static string KeptRecord => Path.Combine(Application.persistentDataPath, ReplayFile.LastLevelName);

    private static bool IsWatching()
    {
        if (watching is null)
        {
            return false;
        }
        if (!watching.HasExited)
        {
            return true;
        }
        watching.Dispose();
        watching = null;
        TryDelete(watchFolder);
        watchFolder = null;
        return false;
    }

    private static void Start()
    {
        if (IsWatching())
        {
            return;
        }
        // A copy: the next level start replaces the kept record while the replay may still read it.
        watchFolder = Path.Combine(Path.GetTempPath(), "ironrails-watch-" + Guid.NewGuid().ToString("N"));
        var copy = Path.Combine(watchFolder, ReplayFile.LastLevelName);
        var data = Path.Combine(watchFolder, "data");
        try
        {
            Directory.CreateDirectory(data);
            File.Copy(KeptRecord, copy);
            var start = new ProcessStartInfo { FileName = Environment.ProcessPath ?? "dotnet", UseShellExecute = false };
            // Started through the dotnet host, the game is its entry assembly.
            if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase) && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
            {
                start.ArgumentList.Add(entry);
            }
            foreach (var arg in new[] { "--replay", copy, "--watch", "--data-dir", data })
            {
                start.ArgumentList.Add(arg);
            }
            watching = Process.Start(start);
            Log.Info($"Watching the last level's replay (process {watching?.Id})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"The replay cannot be shown: {e.Message}");
            TryDelete(watchFolder);
            watchFolder = null;
            watching = null;
        }
    }

    /// <summary>At exit: a replay still shown goes with the game.</summary>
    public static void Stop()
    {
        if (watching is { HasExited: false })
        {
            try
            {
                watching.Kill();
                watching.WaitForExit(2000);
            }
            catch (InvalidOperationException)
            {
                // It ended meanwhile.
            }
        }
        watching?.Dispose();
        watching = null;
        TryDelete(watchFolder);
        watchFolder = null;
    }

    private static void TryDelete(string? folder)
    {
        if (folder is null)
        {
            return;
        }
        try
        {
            Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{folder} could not be removed ({e.Message})");
        }
    }
}
