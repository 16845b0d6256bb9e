namespace IronRails.Game.Tests.Feedback;

public class DynamicQualityTests : GameTest
{
    private static DynamicQuality Make()
    {
        var go = new GameObject("Quality");
        return go.AddComponent<DynamicQuality>();
    }

    /// <summary>Fills the frame ring at this rate and runs fixed steps for this long; returns each scale seen.</summary>
    private static List<float> Run(DynamicQuality q, float fps, float seconds, float stopAt = -1f)
    {
        var seen = new List<float>();
        var steps = (int)MathF.Round(seconds / 0.02f);
        for (var i = 0; i < steps && DynamicQuality.screenScale != stopAt; i++)
        {
            q.AddFrameTime(1f / fps);
            q.Step(0.02f);
            if (seen.Count == 0 || seen[^1] != DynamicQuality.screenScale)
            {
                seen.Add(DynamicQuality.screenScale);
            }
        }
        return seen;
    }

    [Fact]
    public void TheScaleStepsDownAtALowRateAndBackUpWithRoom()
    {
        var q = Make();
        Assert.Equal(1f, DynamicQuality.screenScale);

        // Slow frames: 0.05 a step down to the floor, then the preset drops and the scale resets.
        var down = Run(q, 30f, 10f);
        Assert.Equal(1f, down[0]);
        for (var i = 1; i < down.Count && down[i] >= q.minScreenScale; i++)
        {
            if (down[i] < down[i - 1])
            {
                Assert.Equal(0.05f, down[i - 1] - down[i], 3);
            }
        }
        Assert.Contains(q.minScreenScale, down);
        Assert.True(DynamicQuality.quality < QUALITYLEVEL.MEDIUM, $"preset stayed {DynamicQuality.quality}");
        Assert.Equal(DynamicQuality.screenScale, QualitySettings.renderScale);

        // Room to spare: back up by 0.05 a second to the full window.
        for (var i = 0; i < DynamicQuality.FrameCount; i++)
        {
            q.AddFrameTime(1f / 200f);
        }
        var start = DynamicQuality.screenScale;
        var seen = Run(q, 200f, 15f, stopAt: 1f);
        // The average is taken every 0.2 s, so the slow one may still cost one step first.
        var up = seen.Skip(seen.IndexOf(seen.Min())).ToList();
        Assert.Equal(1f, DynamicQuality.screenScale);
        Assert.All(up.Zip(up.Skip(1)), p => Assert.True(p.Second - p.First is > 0.049f and < 0.051f || p.Second == DynamicQuality.PresetScale, $"{p.First} -> {p.Second}"));
        Assert.True(up.Count >= (int)MathF.Round((1f - start) / 0.05f), string.Join(' ', seen));
    }

    [Fact]
    public void WhereTheScaleSavesNothingTheFirstStepDownIsThePreset()
    {
        DisplaySettings.isScaleFree = true;
        try
        {
            var q = Make();
            Run(q, 30f, 1f);
            Assert.Equal(QUALITYLEVEL.LOW, DynamicQuality.quality);
            // Presets still wait for each other.
            Run(q, 30f, 2f);
            Assert.Equal(QUALITYLEVEL.LOW, DynamicQuality.quality);
            Run(q, 30f, 1.5f);
            Assert.Equal(QUALITYLEVEL.VERYLOW, DynamicQuality.quality);

            // A simulated card makes the scale count again: it steps first.
            DynamicQuality.ResetStatics();
            QualitySettings.ResetStatics();
            DisplaySettings.simulatedGpuMs = 20f;
            var scaled = Make();
            Run(scaled, 30f, 1f);
            Assert.Equal(QUALITYLEVEL.MEDIUM, DynamicQuality.quality);
            Assert.True(DynamicQuality.screenScale < 1f);
        }
        finally
        {
            DisplaySettings.ResetStatics();
        }
    }

    [Theory]
    [InlineData(67f)]
    // Exactly on the budget, as every headless run is paced: no step down.
    [InlineData(60f)]
    public void ARateBetweenTheThresholdsChangesNothing(float fps)
    {
        var q = Make();
        var events = 0;
        DynamicQuality.OnChangeSettingsEvent.AddListener(() => events++);
        Run(q, fps, 20f);
        Assert.Equal(1f, DynamicQuality.screenScale);
        Assert.Equal(QUALITYLEVEL.MEDIUM, DynamicQuality.quality);
        Assert.Equal(0, events);
    }

    /// <summary>
    /// Frames in a pattern as long as the ring: <paramref name="slowFrames"/> of them at
    /// <paramref name="slowMs"/>, the rest at <paramref name="fastMs"/>.
    /// </summary>
    [Theory]
    // Average 13.5 ms (74 fps, inside the band), but two frames in thirty miss the budget: down.
    [InlineData(13.0f, 2, 20.0f, -1)]
    // One in thirty over: let go, and no room to climb either.
    [InlineData(12.0f, 1, 18.0f, 0)]
    // Plenty of room on average (11.2 ms is 89 fps), yet one still misses: no climb into more misses.
    [InlineData(11.0f, 1, 17.5f, 0)]
    // Every frame well inside: up.
    [InlineData(11.0f, 0, 11.0f, 1)]
    public void UnevenFramesCountAsWellAsTheAverage(float fastMs, int slowFrames, float slowMs, int direction)
    {
        var q = Make();
        DynamicQuality.screenScale = 0.6f;
        var steps = (int)MathF.Round(4f / 0.02f);
        for (var i = 0; i < steps; i++)
        {
            q.AddFrameTime((i % DynamicQuality.FrameCount < slowFrames ? slowMs : fastMs) / 1000f);
            q.Step(0.02f);
        }
        Assert.Equal(direction, Math.Sign(MathF.Round((DynamicQuality.screenScale - 0.6f) * 100f)));
    }

    [Fact]
    public void SettingTheCurrentPresetWithoutForceChangesNothing()
    {
        var q = Make();
        var events = 0;
        DynamicQuality.OnChangeSettingsEvent.AddListener(() => events++);
        q.SetQuality(QUALITYLEVEL.MEDIUM, false);
        Assert.Equal(0, events);
        q.SetQuality(QUALITYLEVEL.MEDIUM, true);
        Assert.True(events > 0);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        q.SetQuality(QUALITYLEVEL.VERYLOW, false);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(QualityPresets.levels[0].drawDistance, QualitySettings.drawDistanceScale);
    }

    [Fact]
    public void ACriticallySlowMachineIsMarkedLowOnceAndKeptThere()
    {
        Make();
        DisplaySettings.lastFrameWorkSeconds = 1f / 15f;
        // The first check comes ten seconds after start.
        Frames(9 * 60);
        Assert.False(DynamicQuality.isLowDevice);
        Frames(2 * 60);
        Assert.True(DynamicQuality.isLowDevice);
        Assert.Equal(QUALITYLEVEL.VERYLOW, DynamicQuality.quality);
        Assert.Equal(0, QualitySettings.GetQualityLevel());

        var q = (DynamicQuality)Game.dynamicQuality!;
        q.SetQuality(QUALITYLEVEL.MEDIUM, true);
        Assert.Equal(QUALITYLEVEL.VERYLOW, DynamicQuality.quality);
        Frames(20 * 60);
        Assert.True(DynamicQuality.isLowDevice);
        Assert.Equal(QUALITYLEVEL.VERYLOW, DynamicQuality.quality);
    }

    [Theory]
    [InlineData(2000, true)]
    [InlineData(2499, true)]
    [InlineData(2500, false)]
    [InlineData(16000, false)]
    public void MemoryDecidesALowDevice(int megabytes, bool isLow)
    {
        LowDeviceCheck.memoryMb = () => megabytes;
        new GameObject("Check").AddComponent<LowDeviceCheck>();
        Assert.Equal(isLow, DynamicQuality.isLowDevice);
        Assert.Equal(isLow ? 0 : 2, QualitySettings.GetQualityLevel());
        Assert.Equal(isLow ? 0.3f : 1f, ScalableBufferManager.widthScaleFactor);
    }

    [Fact]
    public void TheStatsLineCarriesQualityAndScale()
    {
        var q = Make();
        q.DecreaseScreenScale();
        Assert.Equal("quality=medium scale=0.95", DisplaySettings.StatsFields());
    }

    [Fact]
    public void SimulatedRenderCostShrinksWithTheSquareOfTheScale()
    {
        DisplaySettings.simulatedGpuMs = 20f;
        Assert.Equal(20f, DisplaySettings.SimulatedCostMs(1f), 3);
        Assert.Equal(5f, DisplaySettings.SimulatedCostMs(0.5f), 3);
        DisplaySettings.simulatedGpuMs = 0f;
        Assert.Equal(0f, DisplaySettings.SimulatedCostMs(1f));
    }

    [Fact]
    public void AReplayKeepsTheQualityItStartedWithHoweverSlowItRuns()
    {
        var q = Make();
        InputTape.StartPlayback([], 1000);
        try
        {
            Run(q, 20f, 12f);
            Assert.Equal(QUALITYLEVEL.MEDIUM, DynamicQuality.quality);
            Assert.Equal(1f, DynamicQuality.screenScale);
        }
        finally
        {
            InputTape.Stop();
        }
        // The same slow frames outside a replay step it down.
        Run(q, 20f, 12f);
        Assert.True(DynamicQuality.quality < QUALITYLEVEL.MEDIUM);
    }
}
