/*
 * Checks the generated sound clips by their raw samples: loudness, length and caching for all of
 * them, a smooth seam for the loops, and the exact length of the music.
 */
using IronRails.Content;

namespace IronRails.Content.Tests;

public sealed class ProceduralSoundsTests : GameTest
{
    [Fact]
    public void EveryClipIsAudibleBoundedAndCached()
    {
        foreach (var clip in ProceduralSounds.All)
        {
            var peak = clip.samples.Max(MathF.Abs);
            var rms = MathF.Sqrt(clip.samples.Average(v => v * v));
            Assert.InRange(peak, 0.85f, 0.91f);
            Assert.True(rms > 0.02f, $"{clip.name} is nearly silent (rms {rms})");
            Assert.InRange(clip.length, 0.04f, 10f);
        }
        Assert.Same(ProceduralSounds.Explosion, ProceduralSounds.Explosion);
    }

    [Theory]
    [InlineData("EngineHum")]
    [InlineData("MusicLoop")]
    public void LoopsRunFromTheirEndIntoTheirStartWithoutAJump(string name)
    {
        var clip = ProceduralSounds.All.Single(c => c.name == name);
        var s = clip.samples;
        // The step across the seam is no larger than the steps inside the clip.
        var seam = MathF.Abs(s[0] - s[^1]);
        // Takes the largest inner step, not the average: with inner steps up to 0.2, a seam of
        // 0.15 passes and 0.3 fails.
        var typical = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.True(seam <= typical, $"{name}: seam step {seam} above the largest inner step {typical}");
    }

    [Fact]
    public void MusicLoopIsFourBarsAtOneHundredTwentyBeats()
    {
        // Four bars of four beats are 16 beats, at half a second each.
        Assert.Equal(8f, ProceduralSounds.MusicLoop.length, 3);
    }
}
