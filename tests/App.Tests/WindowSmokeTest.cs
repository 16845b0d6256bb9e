using System.Diagnostics;
using System.IO.Compression;

namespace IronRails.App.Tests;

/// <summary>A test that needs a display: skipped unless DISPLAY is set or Xvfb can make one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && WindowSmokeTest.FindOnPath("Xvfb") is null)
        {
            Skip = "needs a display: set DISPLAY or install Xvfb";
        }
    }
}

/// <summary>A test of Linux behaviour (the display check only exists there).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
    }
}

/// <summary>Starts the real game in a window (under a private Xvfb when there is no display) and checks its screenshot.</summary>
public class WindowSmokeTest : GameTest
{
    [WindowFact]
    public void SandboxRunsInAWindowAndSavesAScreenshotThatIsNotBlank()
    {
        var shot = Path.Combine(dataDir, "shots", "sandbox.png");
        // A screenshot into a folder that does not exist is refused, so the folder is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        using var display = VirtualDisplay.StartIfNeeded();
        // The size is given: without one the window fits whatever monitor the display has.
        var (code, output) = RunGame(display.name, "--scene", "Sandbox", "--frames", "120", "--screenshot", shot, "--data-dir", dataDir, "--width", "540", "--height", "1170");
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{output}");
        var image = Png.Read(File.ReadAllBytes(shot));
        Assert.Equal(540, image.width);
        Assert.Equal(1170, image.height);
        var colours = new HashSet<uint>();
        for (var i = 0; i < image.rgba.Length; i += 4)
        {
            colours.Add(BitConverter.ToUInt32(image.rgba, i));
        }
        // A lit, fogged scene has thousands of shades; a blank or failed frame has one or two.
        Assert.True(colours.Count > 200, $"only {colours.Count} colours in the screenshot");
        // The far field above the horizon shares a few materials: its plain red objects are
        // drawn merged into one mesh, its striped purple ones instanced. Both must show. The
        // field turns with the clock, so how much red faces the camera at the last frame swings
        // (540-1010 pixels seen); a missing mesh leaves next to none.
        var red = CountInBand(image, static (r, g, b) => r > 150 && g < 110 && b < 110);
        var purple = CountInBand(image, static (r, g, b) => r > 80 && b > 120 && g < 90 && b > r);
        Assert.True(red > 250, $"the merged field objects are missing: {red} red pixels above the horizon");
        Assert.True(purple > 1000, $"the instanced field objects are missing: {purple} purple pixels above the horizon");
    }

    private static int CountInBand(Png.Image image, Func<int, int, int, bool> isMatch)
    {
        var count = 0;
        for (var y = 150; y < 420; y++)
        {
            for (var x = 0; x < image.width; x++)
            {
                var i = (y * image.width + x) * 4;
                if (isMatch(image.rgba[i], image.rgba[i + 1], image.rgba[i + 2]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    [LinuxFact]
    public void WithoutADisplayTheWindowHostExitsTwoNamingHeadless()
    {
        var (code, output) = RunGame(null, "--scene", "Sandbox", "--frames", "5", "--data-dir", dataDir);
        Assert.Equal(2, code);
        Assert.Contains("--headless", output);
        Assert.Contains("Xvfb", output);
    }

    internal static (int code, string output) RunGame(string? display, params string[] args) => RunGame(display, new Dictionary<string, string>(), args);

    internal static (int code, string output) RunGame(string? display, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameAssembly());
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(true);
            return (-1, "timed out\n" + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The game's entry assembly, built beside the tests (the test project references the app).</summary>
    private static string GameAssembly()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "IronRails.dll");
        Assert.True(File.Exists(path), $"the game is not built at {path}");
        return path;
    }

    internal static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program)))
            {
                return Path.Combine(dir, program);
            }
        }
        return null;
    }

    /// <summary>The current display, or a private Xvfb on a free display number, stopped on dispose.</summary>
    internal sealed class VirtualDisplay : IDisposable
    {
        private readonly Process? server;

        private VirtualDisplay(string name, Process? server)
        {
            this.name = name;
            this.server = server;
        }

        public string name { get; }

        /// <summary>The current display if there is one; with <paramref name="isPrivatePreferred"/>, a private Xvfb whenever one can be started.</summary>
        public static VirtualDisplay StartIfNeeded(bool isPrivatePreferred = false)
        {
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current) && (!isPrivatePreferred || FindOnPath("Xvfb") is null))
            {
                return new VirtualDisplay(current, null);
            }
            // -displayfd lets Xvfb pick a free display and tell us which on its standard output.
            var start = new ProcessStartInfo(FindOnPath("Xvfb")!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(a);
            }
            var server = Process.Start(start)!;
            server.ErrorDataReceived += static (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
            {
                server.Kill();
                server.Dispose();
                throw new InvalidOperationException("Xvfb did not start");
            }
            return new VirtualDisplay(":" + line.Result.Trim(), server);
        }

        public void Dispose()
        {
            if (server is null)
            {
                return;
            }
            try
            {
                server.Kill();
                server.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            server.Dispose();
        }
    }

    /// <summary>Just enough PNG to check a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
    internal static class Png
    {
        public readonly record struct Image(int width, int height, byte[] rgba);

        public static Image Read(byte[] file)
        {
            var signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
            Assert.True(file.AsSpan(0, 8).SequenceEqual(signature), "not a PNG file");
            int width = 0, height = 0, colourType = 0;
            using var idat = new MemoryStream();
            var at = 8;
            while (at + 8 <= file.Length)
            {
                var length = ReadInt(file, at);
                var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
                var data = at + 8;
                if (type == "IHDR")
                {
                    width = ReadInt(file, data);
                    height = ReadInt(file, data + 4);
                    Assert.Equal(8, file[data + 8]);
                    colourType = file[data + 9];
                    Assert.Equal(0, file[data + 12]);
                }
                else if (type == "IDAT")
                {
                    idat.Write(file, data, length);
                }
                else if (type == "IEND")
                {
                    break;
                }
                at = data + length + 4;
            }
            var channels = colourType switch
            {
                6 => 4,
                2 => 3,
                _ => throw new InvalidDataException($"PNG colour type {colourType} is not handled"),
            };
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var stride = width * channels;
            var raw = new byte[(stride + 1) * height];
            z.ReadExactly(raw);
            var pixels = new byte[stride * height];
            for (var y = 0; y < height; y++)
            {
                var filter = raw[y * (stride + 1)];
                for (var x = 0; x < stride; x++)
                {
                    int cur = raw[y * (stride + 1) + 1 + x];
                    int left = x >= channels ? pixels[y * stride + x - channels] : 0;
                    int up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                    int upLeft = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                    pixels[y * stride + x] = (byte)(filter switch
                    {
                        0 => cur,
                        1 => cur + left,
                        2 => cur + up,
                        3 => cur + ((left + up) >> 1),
                        4 => cur + Paeth(left, up, upLeft),
                        _ => throw new InvalidDataException($"PNG filter {filter}"),
                    });
                }
            }
            if (channels == 4)
            {
                return new Image(width, height, pixels);
            }
            var rgba = new byte[width * height * 4];
            for (var i = 0; i < width * height; i++)
            {
                rgba[i * 4] = pixels[i * 3];
                rgba[i * 4 + 1] = pixels[i * 3 + 1];
                rgba[i * 4 + 2] = pixels[i * 3 + 2];
                rgba[i * 4 + 3] = 255;
            }
            return new Image(width, height, rgba);
        }

        private static int ReadInt(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

        private static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            var pa = Math.Abs(p - a);
            var pb = Math.Abs(p - b);
            var pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
