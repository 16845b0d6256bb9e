/*
 * Plays the first level under a named profile and records the pointer and the bot's aim on each
 * frame, then checks the numbers against that profile's limits. Ride plants a Watcher when the
 * level scene loads, runs the game to a frame limit and hands the Watcher back; its lists stay
 * readable after the run. The last test needs no run and asks the profile's formulas directly.
 */
using IronRails.Launch;

namespace IronRails.Bot.Tests;

/// <summary>The skill profiles, watched from the pointer the bot drives in the first level.</summary>
public class BotProfileTests : LevelTest
{
    /// <summary>Watches each frame: the drag since the last frame while the pointer stays down, and the bot's target and aim error.</summary>
    private sealed class Watcher : Component
    {
        public readonly List<float> dragSteps = new();
        public readonly List<(Enemy? target, float error)> aims = new();
        private bool wasHeld;
        private Vector3 last;

        protected override void LateUpdate()
        {
            // The frame of the press is left out, since the pointer may land anywhere without
            // having been dragged there.
            var held = Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0);
            var now = Input.mousePosition;
            if (held && wasHeld)
            {
                dragSteps.Add(Vector3.Distance(now, last));
            }
            // Unlike held, this includes the press frame, so the first step measured runs from the
            // point of the press.
            wasHeld = Input.GetMouseButton(0);
            last = now;
            var bot = FindObjectOfType<AutoplayBot>();
            if (bot != null && IronRails.Game.Game.mainUI != null && IronRails.Game.Game.mainUI!.GetCurrentState() == UITYPE.PLAY)
            {
                aims.Add((bot!.target, bot.currentAimError));
            }
        }
    }

    private Watcher Ride(string profile, int frames)
    {
        Watcher? watcher = null;
        void Attach(Scene scene)
        {
            if (scene.name == "Play_TankGreen")
            {
                watcher = new GameObject("Watcher").AddComponent<Watcher>();
            }
        }
        SceneManager.OnSceneLoaded.AddListener(Attach);
        try
        {
            Assert.Equal(0, AppMain.Run(["--headless", "--bot", profile, "--seed", "3", "--autoplay", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir]));
        }
        finally
        {
            SceneManager.OnSceneLoaded.RemoveListener(Attach);
        }
        Assert.NotNull(watcher);
        return watcher!;
    }

    [Theory]
    [InlineData("novice")]
    [InlineData("casual")]
    public void ItsFingerNeverDragsFasterThanItsLimit(string name)
    {
        var profile = BotProfile.Find(name)!;
        var watcher = Ride(name, 2400);

        // The speed is in screen widths per second at 60 frames a second: a speed of 2 on a
        // 540-pixel screen allows 18 pixels a frame.
        var limit = profile.maxDragSpeed * Screen.width / 60f;
        Assert.True(watcher.dragSteps.Count > 600, $"{watcher.dragSteps.Count} frames of drag");
        // The lower bound shows that the bot comes near its limit; a finger that barely moved
        // would pass the upper bound alone.
        Assert.InRange(watcher.dragSteps.Max(), limit * 0.5f, limit + 0.01f);
    }

    [Fact]
    public void ItsAimErrorShrinksWhileItHoldsOnATarget()
    {
        var watcher = Ride("novice", 2400);
        var novice = BotProfile.Novice;
        var held = 0;
        for (var i = 1; i < watcher.aims.Count; i++)
        {
            var (target, error) = watcher.aims[i];
            var (before, errorBefore) = watcher.aims[i - 1];
            // Only neighbouring frames on the same target are compared, as a new target may raise
            // the error again.
            if (target != null && ReferenceEquals(target, before) && errorBefore > 0f)
            {
                Assert.True(error <= errorBefore + 1e-4f, $"frame {i}: {errorBefore} -> {error} on {target!.name}");
                held++;
            }
            Assert.InRange(error, 0f, novice.startAimError);
        }
        Assert.True(held > 300, $"{held} frames on a held target");
        // Somewhere it held long enough to settle most of the way.
        Assert.Contains(watcher.aims, a => a.target != null && a.error <= novice.settledAimError * 1.2f);
        // With the check above, this shows both ends of the settling, so an error that was merely
        // constant fails.
        Assert.Contains(watcher.aims, a => a.target != null && a.error >= novice.settledAimError * 3f);
    }

    [Fact]
    public void TheExpertHasNoSlips()
    {
        var watcher = Ride("expert", 900);
        Assert.All(watcher.aims, a => Assert.Equal(0f, a.error));
        // Unlimited by a hand speed, its drags go up to the per-frame step.
        Assert.True(watcher.dragSteps.Max() > BotProfile.Casual.maxDragSpeed * Screen.width / 60f * 2f);
    }

    /// <summary>
    /// The rows fit 2 + 5e^(-t/1.2): at 1.2 s that is 2 + 5 × 0.368 = 3.84, and by 10 s practically
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 7f)]
    [InlineData(1.2f, 3.84f)]
    [InlineData(10f, 2f)]
    public void TheNovicesErrorSettlesOverTime(float held, float expected)
    {
        // The last argument compares to one decimal place.
        Assert.Equal(expected, BotProfile.Novice.AimError(held), 1);
        // A short flick starts closer than a long turn.
        Assert.True(BotProfile.Novice.StartError(4f) < BotProfile.Novice.StartError(40f));
    }
}
