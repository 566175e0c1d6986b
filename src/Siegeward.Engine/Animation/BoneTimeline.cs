/*
 * Samples one bone's keys at a clip time. Both Sample overloads use Find to get the last key at or
 * before that time, then hold the first or last value outside the keyed range, hold a stepped key,
 * or blend linearly to the next one. Find is a binary search, so keys must be sorted, and Sample
 * needs at least one key.
 */
using System.Numerics;

namespace Siegeward.Engine.Animation;

/// <summary>The keys of one bone in a clip; keys are sorted by time and any list may be empty.</summary>
public sealed class BoneTimeline(string bone)
{
    public string Bone { get; } = bone;

    public FloatKey[] Rotation { get; init; } = [];

    public Vector2Key[] Position { get; init; } = [];

    public Vector2Key[] Scale { get; init; } = [];

    public static float Sample(FloatKey[] keys, float t)
    {
        var i = Find(keys, t);
        if (i < 0)
        {
            return keys[0].Value;
        }

        if (i >= keys.Length - 1 || keys[i].Step)
        {
            return keys[i].Value;
        }

        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        // Keys of 10 at time 0 and 20 at time 2 give 12.5 at 0.5. Values blend as plain numbers,
        // so 350 to 10 degrees turns back through 180.
        return span <= 0 ? b.Value : a.Value + ((b.Value - a.Value) * ((t - a.Time) / span));
    }

    public static Vector2 Sample(Vector2Key[] keys, float t)
    {
        var i = Find(keys, t);
        if (i < 0)
        {
            return keys[0].Value;
        }

        if (i >= keys.Length - 1 || keys[i].Step)
        {
            return keys[i].Value;
        }

        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        return span <= 0 ? b.Value : Vector2.Lerp(a.Value, b.Value, (t - a.Time) / span);
    }

    /// <summary>Index of the last key at or before <paramref name="t"/>; -1 before the first.</summary>
    internal static int Find<T>(T[] keys, float t)
        where T : struct, ITimedKey
    {
        int lo = 0, hi = keys.Length - 1, found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t)
            {
                // The search goes on to the right after a match, so of several keys at one time
                // the last wins.
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return found;
    }
}
