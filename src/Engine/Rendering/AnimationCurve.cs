/*
 * Interpolates a value over time between keys sorted once at construction. Evaluate answers the
 * ends first, then finds the segment around the time and blends its two values and tangents.
 */
namespace Dogfight.Engine;

/// <summary>A curve through keys with tangents, evaluated as cubic Hermite segments and held flat outside its keys.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Two keys at the same time would divide by zero, so the slope is flat.
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public float Evaluate(float time)
    {
        if (keys.Length == 0)
        {
            return 0f;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        var i = 0;
        // The end checks above guarantee a later key, and leave a.Time < time <= b.Time, so span
        // is never zero.
        while (keys[i + 1].Time < time)
        {
            i++;
        }

        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var t = (time - a.Time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        // Tangents are per unit of time, hence the scaling by span. Linear(0, 0, 2, 4) at 1 gives
        // 0 + 0.5 + 2 - 0.5 = 2.
        return (((2 * t3) - (3 * t2) + 1) * a.Value)
            + ((t3 - (2 * t2) + t) * span * a.OutTangent)
            + (((-2 * t3) + (3 * t2)) * b.Value)
            + ((t3 - t2) * span * b.InTangent);
    }
}
