using System.Runtime.CompilerServices;
using IronRails.Content;

namespace IronRails.Bot.Tests;

/// <summary>
/// A finished level leaves nothing behind: once the garage is up, every object of the level
/// just played can be collected. One stale reference anywhere (a pooled copy, a query's scratch
/// hits, a solver's contacts, a removed listener, a registry slot) keeps that whole scene, and a
/// long session keeps one more level for every level played.
/// </summary>
public class LevelMemoryTests : LevelTest
{
    [Fact]
    public void TheLevelJustPlayedIsCollectableOnceTheGarageIsUp()
    {
        GameContent.Register();
        var bot = AutoplayBot.Create(3, BotProfile.Expert, 7);
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        List<(string name, WeakReference root)> first = [];
        var garageFrames = 0;
        try
        {
            SceneManager.LoadScene(GameContent.DefaultStartScene);
            for (var frame = 0; frame < 60 * 300 && garageFrames < 60; frame++)
            {
                EngineLoop.RunFrame(Steps.Frame);
                var isFighting = Game.Game.mainUI is { } ui && ui.GetCurrentState() == UITYPE.PLAY;
                // Taken late in the fight, when shots, blasts and ragdolls have filled every buffer.
                if (first.Count == 0 && isFighting && bot.levelsPlayed == 0 && Time.time > 40f)
                {
                    first = WeakRoots();
                }
                garageFrames = bot.levelsPlayed == 1 && SceneManager.GetActiveScene().name == MetaScene.Name ? garageFrames + 1 : 0;
            }
        }
        finally
        {
            Console.SetOut(console);
        }

        Assert.True(garageFrames >= 60, $"the bot did not get to the garage after its first level ({SceneManager.GetActiveScene().name}, {bot.levelsPlayed} played)");
        Assert.NotEmpty(first);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // What is still there and not destroyed was moved out of the level to last (the sound player).
        var kept = first.Where(static r => r.root.Target is GameObject go && !EngineObject.IsAlive(go)).Select(static r => r.name).ToList();
        Assert.True(kept.Count == 0, "still reachable after the level: " + string.Join(", ", kept));
    }

    // Not inlined, so that no local of the test's own frame holds a root.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string, WeakReference)> WeakRoots() =>
        [.. SceneManager.GetActiveScene().GetRootGameObjects().Select(static r => (r.name, new WeakReference(r)))];
}
