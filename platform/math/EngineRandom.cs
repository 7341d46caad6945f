/*
 * Produces repeatable random numbers from 128 bits of state. Seed fills the state through
 * SplitMix, NextUInt advances it, and the floats, ranges, points and rotations are all built on
 * those draws. Adding, removing or reordering draws therefore changes every later result for the
 * same seed. The state has no locking, so calls from several threads need outside ordering.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// The engine's random source (xoshiro128**): one per engine, so a seeded engine replays the same numbers.
/// </summary>
public sealed class EngineRandom
{
    private uint _s0, _s1, _s2, _s3;

    public EngineRandom(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        ulong state = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref state);
        _s1 = (uint)SplitMix(ref state);
        _s2 = (uint)SplitMix(ref state);
        _s3 = (uint)SplitMix(ref state);
        // An all-zero state would produce zeros forever, since the update only shifts, rotates and
        // xors.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        // Returns without drawing, so an empty range doesn't advance the sequence.
        if (max <= min) return min;
        // Widened to long because the span may not fit an int, as from -2000000000 to 2000000000.
        ulong span = (ulong)((long)max - min);
        // Takes the high 32 bits of the product as the offset: for Range(1, 7) the span is 6, and
        // a draw of 0x80000000 gives 3, so the result is 4.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                // Draws from the enclosing cube and rejects points outside the sphere, which keeps
                // the density even. About 52% pass, so the number of draws used varies.
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float sqr = v.LengthSquared();
                // Very short vectors are redrawn, as scaling one to length 1 would divide by
                // nearly zero.
                if (sqr > 1E-6f) return v / MathF.Sqrt(sqr);
            }
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            float u1 = Value, u2 = Value * MathF.Tau, u3 = Value * MathF.Tau;
            // The squares of a and b sum to 1, so u1 shares out the unit length between two pairs
            // whose angles are u2 and u3.
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }

    public uint NextUInt()
    {
        // The result comes from _s1 before the state moves on; the xors below feed one another, so
        // their order matters.
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
