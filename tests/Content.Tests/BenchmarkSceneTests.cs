using IronRails.Content;

namespace IronRails.Content.Tests;

/// <summary>The benchmark run: loads clean, stays busy and ends itself after its fixed game time.</summary>
public sealed class BenchmarkSceneTests : GameTest
{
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
            var frames = 0;
            var limit = (int)(BenchmarkScene.RunSeconds * 60f) + 120;
            while (!Application.isQuitRequested && frames < limit)
            {
                EngineLoop.RunFrame(1f / 60f);
                frames++;
            }

            Assert.True(Application.isQuitRequested, "the run never quit");
            var driver = EngineObject.FindObjectsOfType<BenchmarkDriver>().Single();
            Assert.InRange(driver.elapsed, BenchmarkScene.RunSeconds, BenchmarkScene.RunSeconds + 0.1f);
            Assert.True(LevelRun.player!.IsAlive());
            Assert.True(driver.swaps >= 10, $"swapped weapons {driver.swaps} times");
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
