/*
 * Runs the benchmark scene headless with its length cut to 16 seconds of game time, and steps
 * frames until the run itself asks the application to quit. A log listener gathers errors from
 * registration and loading through to the end, and the finally block removes it even when an
 * assertion fails.
 */
using IronRails.Content;

namespace IronRails.Content.Tests;

/// <summary>The benchmark run: loads clean, stays busy and ends itself after its game time (here a shorter stretch of it).</summary>
public sealed class BenchmarkSceneTests : GameTest
{
    private const float RunSeconds = 16f;

    [Fact]
    public void LoadsHeadlessAndRunsItsGameTimeToTheQuit()
    {
        var errors = new List<string>();
        void Keep((LogLevel level, string message) m)
        {
            if (m.level == LogLevel.Error)
            {
                errors.Add(m.message);
            }
        }
        Log.OnMessage.AddListener(Keep);
        try
        {
            GameContent.Register();
            SceneManager.LoadScene(BenchmarkScene.Name);
            var driver = EngineObject.FindObjectsOfType<BenchmarkDriver>().Single();
            Assert.Equal(BenchmarkScene.RunSeconds, driver.runSeconds);
            // Shortened only after the authored length has been checked, and before any frame is
            // stepped here.
            driver.runSeconds = RunSeconds;

            // The 120 extra frames are slack beyond the run's own length.
            Steps.Until(static () => Application.isQuitRequested, Steps.FramesIn(RunSeconds) + 120, step: "the run quits");
            Assert.InRange(driver.elapsed, RunSeconds, RunSeconds + 0.1f);
            Assert.True(LevelRun.player!.IsAlive());
            // The cast rounds down, so a part interval at the end asks for no swap: with a swap
            // every 3 seconds, 16 seconds would need 5.
            Assert.True(driver.swaps >= (int)(RunSeconds / BenchmarkDriver.SwapSeconds), $"swapped weapons {driver.swaps} times");
            Assert.Contains(driver.enemies, e => e.IsDead());
            Assert.Equal(BenchmarkScene.CrowdSize + BenchmarkScene.TankCount, driver.enemies.Length);
            Assert.Empty(errors);
        }
        finally
        {
            Log.OnMessage.RemoveListener(Keep);
        }
    }
}
