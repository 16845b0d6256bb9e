using System.Runtime.CompilerServices;

namespace IronRails.Tests;

/// <summary>
/// The steps a scene test is written in: run frames, wait (always bounded) until something
/// holds, click a widget, tap, drag, press a key, wait for a scene. A step that fails says which
/// step it was (the condition's source text unless named) and what the world looked like.
/// </summary>
public static class Steps
{
    /// <summary>The frame length steps run when none is given.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>Frames a click, tap or key press is given to land (press, release, reaction).</summary>
    public const int Settle = 3;

    /// <summary>More of the state a failed step shows, set by a fixture that knows more than the engine (the game's screen).</summary>
    public static Func<string>? describe;

    /// <summary>Runs frames of the given real length.</summary>
    public static void Frames(int count, float dt = Frame)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.RunFrame(dt);
        }
    }

    /// <summary>Runs frames covering the given real seconds.</summary>
    public static void Seconds(float seconds, float dt = Frame) => Frames(FramesIn(seconds, dt), dt);

    public static int FramesIn(float seconds, float dt = Frame) => (int)MathF.Ceiling(seconds / dt - 1e-4f);

    /// <summary>
    /// Runs frames until the condition holds (it is checked before each frame); fails naming the
    /// step and showing the state once <paramref name="maxFrames"/> have run. Returns the frames run.
    /// </summary>
    public static int Until(Func<bool> condition, int maxFrames = 2000, float dt = Frame, Action? eachFrame = null, Func<string>? state = null,
        [CallerArgumentExpression(nameof(condition))] string step = "")
    {
        var frames = Within(condition, maxFrames, dt, eachFrame);
        if (frames < 0)
        {
            Assert.Fail(Failure(step, $"not reached within {maxFrames} frames ({maxFrames * dt:0.##} s)", state));
        }
        return frames;
    }

    /// <summary>Like <see cref="Until"/>, for a step that may rightly not happen: the frames run, or -1 when the limit came first.</summary>
    public static int Within(Func<bool> condition, int maxFrames, float dt = Frame, Action? eachFrame = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }
            EngineLoop.RunFrame(dt);
            eachFrame?.Invoke();
        }
        return condition() ? maxFrames : -1;
    }

    /// <summary>Waits until the named scene is the active one, then gives it a frame to start.</summary>
    public static void SceneLoaded(string name, int maxFrames = 600)
    {
        Until(() => SceneManager.GetActiveScene().name == name, maxFrames, step: $"scene {name} loaded");
        Frames(1);
    }

    /// <summary>Taps the shown widget of that name at its centre, as a player would, and lets it act.</summary>
    public static void Click(string widget, int settle = Settle)
    {
        if (!UiQuery.Click(widget))
        {
            Assert.Fail(Failure($"click {widget}", UiQuery.Find(widget) is null ? "no such widget is shown" : "something else takes the press", ShownButtons));
        }
        Frames(settle);
    }

    public static void Click(GameObject widget, int settle = Settle)
    {
        if (!UiQuery.Click(widget))
        {
            Assert.Fail(Failure($"click {widget.name}", widget.activeInHierarchy ? "something else takes the press" : "it is not shown", ShownButtons));
        }
        Frames(settle);
    }

    /// <summary>A press and release at a screen point (pixels, origin bottom-left).</summary>
    public static void Tap(Vector2 position, int settle = Settle)
    {
        VirtualInput.Tap(position);
        Frames(settle);
    }

    /// <summary>Presses at one point, moves over the given frames and releases at the other.</summary>
    public static void Drag(Vector2 from, Vector2 to, int frames = 12, int settle = Settle)
    {
        VirtualInput.Drag(from, to, frames);
        Frames(frames + settle);
    }

    public static void Key(KeyCode key, int settle = Settle)
    {
        VirtualInput.TapKey(key);
        Frames(settle);
    }

    /// <summary>What a failed step shows: the scene, the clocks, the fixture's own view and the step's.</summary>
    public static string State(Func<string>? more = null)
    {
        var text = $"scene {SceneManager.GetActiveScene().name}, frame {Time.frameCount}, game time {Time.time:0.00} s, real {Time.unscaledTime:0.00} s";
        if (describe?.Invoke() is { Length: > 0 } fixture)
        {
            text += "; " + fixture;
        }
        if (more?.Invoke() is { Length: > 0 } own)
        {
            text += "; " + own;
        }
        return text;
    }

    private static string Failure(string step, string what, Func<string>? state) => $"step \"{step}\": {what}\n  state: {State(state)}";

    private static string ShownButtons()
    {
        var names = EngineObject.FindObjectsOfType<Button>().Where(static b => b.gameObject.activeInHierarchy).Select(static b => b.gameObject.name).Distinct().Order();
        return "buttons shown: " + string.Join(", ", names);
    }
}
