/*
 * Provides a ray and an axis-aligned box as value types, and the maths that finds where a ray
 * enters a box, sphere or capsule. Bounds.IntersectRay hands its two corners to RayMath.RayBox,
 * and RayCapsule tests the side of the tube itself, then calls RaySphere for its two ends. The
 * tests rely on a unit direction, which Ray's constructor and setter supply, so the distances they
 * return are in world units. Nothing here keeps shared state.
 */
using System.Numerics;

namespace Engine;

/// <summary>A half-line in world space; the direction is kept normalised.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = SafeNormalize(direction);
    }

    public Vector3 direction { readonly get => _direction; set => _direction = SafeNormalize(value); }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        // A zero, tiny or NaN length fails this comparison and gives +Z, so the division cannot
        // spread NaN into the ray tests.
        return l > 1e-12f ? v / l : Vector3.UnitZ;
    }

    public override readonly string ToString() => $"Ray({origin} -> {_direction})";
}

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    /// <summary>
    /// Takes the full size but stores half of it: size (2, 4, 6) becomes extents (1, 2, 3).
    /// </summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    /// <summary>
    /// The corners are not sorted; a min above max gives negative extents, and Contains is then
    /// false for every point.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    /// <summary>
    /// Both new corners are worked out before SetMinMax overwrites the centre and extents that min
    /// and max derive from. A default box is a point at the origin, so growing it also takes in the
    /// origin.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        var lo = Vector3.Min(min, other.min);
        var hi = Vector3.Max(max, other.max);
        SetMinMax(lo, hi);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it: Expand(2) turns
    /// extents of 1 into 2.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds o)
    {
        var a0 = min; var a1 = max; var b0 = o.min; var b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>Slab test; <paramref name="distance"/> is where the ray enters (0 when it starts inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance) =>
        RayMath.RayBox(ray.origin, ray.direction, min, max, out distance, out _);

    /// <summary>The world box around this local box placed by a row-vector matrix.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = extents;
        // |M| * e gives the half-size of the rotated box
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        // Set by field because the constructor would halve the extents again. A quarter turn about
        // Z makes extents (1, 2, 3) into (2, 1, 3).
        return new Bounds { center = c, extents = ex };
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}

/// <summary>Exact ray tests against the primitive shapes, shared by the ray cast and the bounds.</summary>
internal static class RayMath
{
    /// <summary>Slab test of a ray (unit direction) against a box. Hit distance is the entry point, or 0
    /// when the origin is inside; the normal is the face entered (zero when inside).</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 lo, Vector3 hi, out float t, out Vector3 normal)
    {
        // tmin to tmax is the stretch of the ray inside all slabs so far. Starting at 0 rejects
        // boxes behind the origin, and leaves axis at -1, hence a zero normal, when the origin is
        // inside.
        float tmin = 0f, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), l = Get(lo, i), h = Get(hi, i);
            // Parallel to this slab, where dividing would give infinities or NaN: the origin is
            // either outside for good or the slab sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < l || oi > h) { t = 0; normal = default; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (l - oi) * inv, t2 = (h - oi) * inv;
            float s = -1f;
            // A swap means the ray runs toward negative values, so it enters by the high face,
            // whose normal is positive.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            // The ray leaves one slab before entering another. From x = -5 along +X, a box from -1
            // to 1 gives 4 and 6, so it hits at 4 with normal (-1, 0, 0).
            if (tmin > tmax) { t = 0; normal = default; return false; }
        }
        t = tmin;
        normal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => default };
        return true;
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // Outside the sphere and heading away from its centre, so both roots would lie behind the
        // origin.
        if (cc > 0f && b > 0f) { t = 0; return false; }
        float disc = b * b - cc;
        if (disc < 0f) { t = 0; return false; }
        // The nearer root of t² + 2bt + cc = 0; it is negative from inside, hence the clamp to 0.
        // Starting 5 from the centre with r = 1, b = -5 and cc = 24 give t = 4.
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>Ray against the capsule around segment a-b.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        // Infinity lets the end spheres below compare against "no hit yet"; on a miss it stays
        // infinite, whereas RayBox and RaySphere return 0.
        t = float.PositiveInfinity; normal = default;
        bool hit = false;
        var ab = b - a;
        float abLen2 = Vector3.Dot(ab, ab);
        if (abLen2 > 1e-12f)
        {
            // infinite cylinder, then clamp to the segment
            var ao = o - a;
            float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
            // Quadratic for the distance to the axis, multiplied through by abLen2 to avoid
            // dividing; qb is half the usual middle term. With the axis from (0, 0, 0) to (0, 2,
            // 0), r = 1 and a ray from (-5, 1, 0) along +X, qa = 4, qb = -20 and qc = 96, so tc =
            // 4 and s = 0.5.
            float qa = abLen2 - abd * abd;
            float qb = abLen2 * Vector3.Dot(ao, d) - abao * abd;
            float qc = abLen2 * Vector3.Dot(ao, ao) - abao * abao - r * r * abLen2;
            if (qc <= 0f)
            {
                // origin inside the infinite cylinder: inside the capsule if within the segment
                float s0 = abao / abLen2;
                // Inside the tube but past an end, only an end sphere can be entered first, so the
                // test falls through to them.
                if (s0 >= 0f && s0 <= 1f) { t = 0; normal = default; return true; }
            }
            else if (qa > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0f)
                    {
                        float s = (abao + tc * abd) / abLen2;
                        // A hit beyond either end lies on the endless cylinder, not the capsule,
                        // and is left to the spheres.
                        if (s >= 0f && s <= 1f)
                        {
                            t = tc; hit = true;
                            var p = o + d * tc;
                            normal = Vector3.Normalize(p - (a + ab * s));
                        }
                    }
                }
            }
        }
        // An end replaces the side hit only when strictly nearer. An origin inside an end sphere
        // but beyond the segment gives distance 0 with a normal pointing away from that end's
        // centre.
        if (RaySphere(o, d, a, r, out float ta) && ta < t) { t = ta; hit = true; normal = NormalAt(o + d * ta, a); }
        if (RaySphere(o, d, b, r, out float tb) && tb < t) { t = tb; hit = true; normal = NormalAt(o + d * tb, b); }
        return hit;
    }

    private static Vector3 NormalAt(Vector3 p, Vector3 c)
    {
        var n = p - c;
        // A point on the centre has no outward direction, so up is used rather than normalising a
        // zero vector into NaN.
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    public static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
