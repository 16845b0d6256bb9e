/*
 * Turns a time into a value by interpolating between keyframes, for example for easing. The one
 * state is an array of keys, copied on the way in and out and sorted by time each time it is
 * replaced, because Evaluate finds its segment by walking the keys in ascending order. The factory
 * methods differ only in the tangents they give the two end keys, which shape the cubic between
 * them.
 */
namespace IronRails.Engine;

public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>A curve through keyframes, cubic Hermite between keys, held flat outside them.</summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] keyframes;

    public AnimationCurve(params Keyframe[] keys)
    {
        // The copy keeps the sort from reordering the caller's array, and keeps later writes to
        // that array out of the curve.
        keyframes = (Keyframe[])keys.Clone();
        Array.Sort(keyframes, static (a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] keys
    {
        // A copy, so editing an element of the result does not change the curve; assign the whole
        // array back to apply it.
        get => (Keyframe[])keyframes.Clone();
        set
        {
            keyframes = (Keyframe[])value.Clone();
            Array.Sort(keyframes, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    public int length => keyframes.Length;

    public Keyframe this[int index] => keyframes[index];

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }
        // The chord's slope on both facing tangents makes the cubic a straight line: from (0, 0)
        // to (2, 10) it is 5, and time 1 gives 5.
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>
    /// Relies on the default zero tangents, so the curve leaves and arrives flat: a quarter of the
    /// way from 0 to 10 it reads 1.5625.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public int AddKey(float time, float value)
    {
        var list = new List<Keyframe>(keyframes) { new(time, value) };
        keys = list.ToArray();
        // Looked up after the setter has sorted. If another key has the same time, this is the
        // index of the first of them.
        return Array.FindIndex(keyframes, k => k.time == time);
    }

    public float Evaluate(float time)
    {
        var k = keyframes;
        if (k.Length == 0)
        {
            return 0f;
        }
        if (time <= k[0].time)
        {
            return k[0].value;
        }
        var last = k.Length - 1;
        if (time >= k[last].time)
        {
            return k[last].value;
        }
        var i = 0;
        // Stops at the first segment whose end is not before the time, so an inner key's exact
        // time belongs to the segment ending there.
        while (i < last && time > k[i + 1].time)
        {
            i++;
        }
        var a = k[i];
        var b = k[i + 1];
        var dt = b.time - a.time;
        if (dt <= 0f)
        {
            return b.value;
        }
        var t = (time - a.time) / dt;
        // An infinite tangent marks a step: the left key's value holds across the segment. It also
        // keeps infinity out of the sum below.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }
        // Hermite weights: h00 and h01 blend the two values and sum to 1, while h10 and h11 weigh
        // the tangents. Tangents are slopes per unit of time, so they are multiplied by dt to fit
        // t's 0 to 1 range.
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
