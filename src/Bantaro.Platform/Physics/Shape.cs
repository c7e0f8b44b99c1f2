/*
 * Describes colliders as world-space capsules or oriented boxes and answers overlap, push-out,
 * ray, nearest-point and vertical-extent queries on them. Shape.Capsule and Shape.Box build a
 * shape together with its bounds, and the Geometry methods branch on IsBox to know which fields
 * count. Apart from box against box, box tests work in the box's local frame and turn results back
 * with ToWorld and DirToWorld. Overlap and Penetration share the closest-point searches
 * SegmentSegment and SegmentBoxLocal.
 */
using System.Numerics;
using Bantaro.Platform.Rendering;

namespace Bantaro.Platform.Physics;

/// <summary>
/// A collider's shape in world space. Spheres are capsules whose two ends coincide, so the narrow phase only
/// knows capsules and oriented boxes.
/// </summary>
internal struct Shape
{
    /// <summary>
    /// Decides which fields hold data: A, B and Radius for a capsule, Half, Rotation and the axes
    /// for a box. Center is set for both.
    /// </summary>
    public bool IsBox;
    // capsule: segment A-B and radius
    public Vector3 A, B;
    public float Radius;
    // box: centre, half extents, rotation and its axes
    public Vector3 Center, Half, AxisX, AxisY, AxisZ;
    public Quaternion Rotation;
    /// <summary>
    /// World-aligned bounds, computed once in the factories. Overlap and VerticalSpan reject on
    /// them first, so changing another field alone would leave them stale.
    /// </summary>
    public Vector3 Min, Max;

    public static Shape Capsule(Vector3 a, Vector3 b, float r)
    {
        var s = new Shape { IsBox = false, A = a, B = b, Radius = r };
        s.Min = Vector3.Min(a, b) - new Vector3(r);
        s.Max = Vector3.Max(a, b) + new Vector3(r);
        s.Center = (a + b) * 0.5f;
        return s;
    }

    public static Shape Box(Vector3 center, Vector3 half, Quaternion rot)
    {
        var s = new Shape { IsBox = true, Center = center, Half = half, Rotation = rot };
        // ToLocal undoes ToWorld with plain dot products, which works only while these axes are
        // orthonormal, so rot has to be a unit quaternion.
        s.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        // Sums how far each box axis reaches along each world axis. Half extents of 1 turned 45
        // degrees about Y reach 0.707 + 0.707 = 1.414 along X and Z, and still 1 along Y.
        var ext = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    public readonly Bounds Bounds { get { var b = new Bounds(); b.SetMinMax(Min, Max); return b; } }

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
    public readonly Vector3 DirToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
}

/// <summary>Distance, overlap, ray and penetration tests between shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Projects p onto the line and clamps the fraction, so 0 is a and 1 is b. A segment without
    /// length, such as a sphere's, returns 0 before the division.
    /// </summary>
    public static float ClosestT(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return 0f;
        return Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>Closest points of two segments (p1-q1 and p2-q2).</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel lines are equally far apart everywhere and make denom vanish, so s
                // starts at 0 there and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is pinned to an end of the second segment, s must be solved again for
                // that fixed point, or the pair would not be closest.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Closest points of a segment (in the box's local space) and the box; distance is 0 when they cross.
    /// The distance along the segment is convex, so a golden-section search finds its minimum.
    /// </summary>
    public static float SegmentBoxLocal(Vector3 a, Vector3 b, Vector3 half, out Vector3 onSeg, out Vector3 onBox)
    {
        if ((b - a).LengthSquared() < 1e-12f)
        {
            onSeg = a; onBox = Vector3.Clamp(a, -half, half);
            return Vector3.Distance(onSeg, onBox);
        }
        // an axis of the segment along one box axis (upright capsules against upright boxes): exact and direct
        var dir = b - a;
        for (int k = 0; k < 3; k++)
        {
            float dk = k == 0 ? dir.X : k == 1 ? dir.Y : dir.Z;
            float o1 = k == 0 ? dir.Y : dir.X, o2 = k == 2 ? dir.Y : dir.Z;
            // Goes on only when the segment runs along axis k, where the other two coordinates
            // stay constant. The check on dk also keeps bk - ak from being zero below.
            if (MathF.Abs(o1) > 1e-7f || MathF.Abs(o2) > 1e-7f || MathF.Abs(dk) < 1e-9f) continue;
            float hk = k == 0 ? half.X : k == 1 ? half.Y : half.Z;
            float ak = k == 0 ? a.X : k == 1 ? a.Y : a.Z;
            float bk = k == 0 ? b.X : k == 1 ? b.Y : b.Z;
            float sLo = MathF.Min(ak, bk), sHi = MathF.Max(ak, bk);
            // the segment's point along the axis nearest the box's slab (inside both, nearest the box centre)
            float pk = sHi < -hk ? sHi : sLo > hk ? sLo : Math.Clamp(0f, MathF.Max(sLo, -hk), MathF.Min(sHi, hk));
            // Turns the coordinate into a fraction of the segment. With hk = 1, a segment from -4
            // to 0.5 gives pk = 0 and along = 4 / 4.5 = 0.89; one from 3 to 5 gives 3 and 0.
            float along = (pk - ak) / (bk - ak);
            onSeg = Vector3.Lerp(a, b, Math.Clamp(along, 0f, 1f));
            onBox = Vector3.Clamp(onSeg, -half, half);
            return Vector3.Distance(onSeg, onBox);
        }
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        // The golden ratio lets one probe be reused after each cut, so a pass computes just one
        // new distance. The 22 passes shrink the bracket to about 0.000025 of the segment.
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxDist2(a, b, x1, half), f2 = BoxDist2(a, b, x2, half);
        for (int i = 0; i < 22; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = BoxDist2(a, b, x1, half); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = BoxDist2(a, b, x2, half); }
        }
        float t = (lo + hi) * 0.5f;
        // the ends are often the answer and the search only approaches them
        float fa = BoxDist2(a, b, 0f, half), fb = BoxDist2(a, b, 1f, half), ft = BoxDist2(a, b, t, half);
        if (fa <= ft && fa <= fb) t = 0f; else if (fb <= ft) t = 1f;
        onSeg = Vector3.Lerp(a, b, t);
        onBox = Vector3.Clamp(onSeg, -half, half);
        return Vector3.Distance(onSeg, onBox);
    }

    private static float BoxDist2(Vector3 a, Vector3 b, float t, Vector3 half)
    {
        var p = Vector3.Lerp(a, b, t);
        return (p - Vector3.Clamp(p, -half, half)).LengthSquared();
    }

    public static bool Overlap(in Shape s, in Shape o)
    {
        // Cheap rejection by bounds. The comparisons are strict, so shapes that just touch reach
        // the exact tests, which count touching as overlap.
        if (s.Max.X < o.Min.X || s.Min.X > o.Max.X || s.Max.Y < o.Min.Y || s.Min.Y > o.Max.Y || s.Max.Z < o.Min.Z || s.Min.Z > o.Max.Z) return false;
        if (!s.IsBox && !o.IsBox)
        {
            float rs = s.Radius + o.Radius;
            if (s.A == s.B)
            {
                var q = Vector3.Lerp(o.A, o.B, ClosestT(s.A, o.A, o.B));
                return (q - s.A).LengthSquared() <= rs * rs;
            }
            SegmentSegment(s.A, s.B, o.A, o.B, out var c1, out var c2);
            float r = s.Radius + o.Radius;
            return (c1 - c2).LengthSquared() <= r * r;
        }
        if (s.IsBox && o.IsBox) return BoxBox(s, o);
        var box = s.IsBox ? s : o;
        var cap = s.IsBox ? o : s;
        float d = SegmentBoxLocal(box.ToLocal(cap.A), box.ToLocal(cap.B), box.Half, out _, out _);
        return d <= cap.Radius;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private static bool BoxBox(in Shape a, in Shape b)
    {
        Span<Vector3> ua = stackalloc Vector3[] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ub = stackalloc Vector3[] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ea = stackalloc float[] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> R = stackalloc float[9];
        Span<float> AbsR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                // Parallel edges have a cross product near zero; the small margin keeps rounding
                // from reporting a false gap on such an axis.
                AbsR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + 1e-6f;
            }
        var tw = b.Center - a.Center;
        Span<float> t = stackalloc float[] { Vector3.Dot(tw, ua[0]), Vector3.Dot(tw, ua[1]), Vector3.Dot(tw, ua[2]) };
        float ra, rb;
        for (int i = 0; i < 3; i++)
        {
            ra = ea[i];
            // Along a face axis of a, b reaches the sum of its projected half extents. A centre
            // offset beyond both reaches is a gap, and one gap proves the boxes apart.
            rb = eb[0] * AbsR[i * 3] + eb[1] * AbsR[i * 3 + 1] + eb[2] * AbsR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            ra = ea[0] * AbsR[j] + ea[1] * AbsR[3 + j] + ea[2] * AbsR[6 + j];
            rb = eb[j];
            if (MathF.Abs(t[0] * R[j] + t[1] * R[3 + j] + t[2] * R[6 + j]) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            // Now the nine cross products of an edge of a with an edge of b. Each is perpendicular
            // to both edges, so only the other two half extents of each box contribute.
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                ra = ea[i1] * AbsR[i2 * 3 + j] + ea[i2] * AbsR[i1 * 3 + j];
                rb = eb[j1] * AbsR[i * 3 + j2] + eb[j2] * AbsR[i * 3 + j1];
                if (MathF.Abs(t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j]) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// How far and along which world direction a capsule (the mover) must go to stop overlapping a shape.
    /// </summary>
    public static bool Penetration(Vector3 a, Vector3 b, float r, in Shape o, out Vector3 normal, out float depth, out Vector3 contact)
    {
        normal = Vector3.UnitY; depth = 0f; contact = default;
        if (!o.IsBox)
        {
            SegmentSegment(a, b, o.A, o.B, out var c1, out var c2);
            var d = c1 - c2;
            float rr = r + o.Radius;
            float len2 = d.LengthSquared();
            // Touching is not penetration here, although Overlap counts it.
            if (len2 >= rr * rr) return false;
            float len = MathF.Sqrt(len2);
            if (len > 1e-6f) normal = d / len;
            else
            {
                // The axes meet, so d gives no direction. The offset between the midpoints, passed
                // through MathX.Flat, replaces it, or straight up when that is nearly zero too.
                var flat = MathX.Flat((a + b) * 0.5f - (o.A + o.B) * 0.5f);
                normal = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.UnitY;
            }
            // Two radii of 0.5 with axes 0.7 apart give a depth of 0.3. The normal points from o
            // towards the mover; the contact lies on o's surface.
            depth = rr - len;
            contact = c2 + normal * o.Radius;
            return true;
        }
        var la = o.ToLocal(a); var lb = o.ToLocal(b);
        float dist = SegmentBoxLocal(la, lb, o.Half, out var onSeg, out var onBox);
        if (dist >= r) return false;
        if (dist > 1e-5f)
        {
            normal = o.DirToWorld((onSeg - onBox) / dist);
            depth = r - dist;
            contact = o.ToWorld(onBox);
            return true;
        }
        // The axis crosses the box: leave through the face that needs the shortest push.
        float best = float.MaxValue; int axis = 1; float sign = 1f;
        for (int k = 0; k < 3; k++)
        {
            float h = k == 0 ? o.Half.X : k == 1 ? o.Half.Y : o.Half.Z;
            float ak = k == 0 ? la.X : k == 1 ? la.Y : la.Z;
            float bk = k == 0 ? lb.X : k == 1 ? lb.Y : lb.Z;
            // Distance to push along +k until the lower end is a radius clear of the face; neg
            // does the same for -k. With h = 1, r = 0.5 and ends at 0.2 and 0.8, pos is 1.3 and
            // neg is 2.3.
            float pos = h + r - MathF.Min(ak, bk);
            float neg = h + r + MathF.Max(ak, bk);
            if (pos < best) { best = pos; axis = k; sign = 1f; }
            if (neg < best) { best = neg; axis = k; sign = -1f; }
        }
        var ln = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        normal = o.DirToWorld(ln * sign);
        depth = best;
        contact = o.ToWorld(onBox);
        return true;
    }

    /// <summary>Ray against a shape; hits only when the origin is outside it.</summary>
    public static bool Ray(in Shape s, Vector3 origin, Vector3 dir, float maxDist, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        if (s.IsBox) return RayBox(s, origin, dir, maxDist, out dist, out normal);
        return RayCapsule(s.A, s.B, s.Radius, origin, dir, maxDist, out dist, out normal);
    }

    private static bool RayBox(in Shape s, Vector3 origin, Vector3 dir, float maxDist, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        var o = s.ToLocal(origin);
        var d = new Vector3(Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ));
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sgn = 0;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float h = k == 0 ? s.Half.X : k == 1 ? s.Half.Y : s.Half.Z;
            // Parallel to this pair of faces, the ray either stays between them, so the axis sets
            // no limit, or misses the box.
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (ok < -h || ok > h) return false;
                continue;
            }
            float t1 = (-h - ok) / dk, t2 = (h - ok) / dk;
            float enterSign = -MathF.Sign(dk);
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The latest entry among the axes is where the ray gets inside, and its face supplies
            // the normal. With h = 1, ok = -3 and dk = 1, entry is at 2, exit at 4 and the sign is
            // -1.
            if (t1 > tmin) { tmin = t1; axis = k; sgn = enterSign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // A negative tmin means the origin is inside the box or already past it; neither counts as
        // a hit.
        if (axis < 0 || tmin < 0f || tmin > maxDist) return false;
        dist = tmin;
        var ln = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        normal = s.DirToWorld(ln * sgn);
        return true;
    }

    private static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 origin, Vector3 dir, float maxDist, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        float r2 = r * r;
        if ((origin - Vector3.Lerp(a, b, ClosestT(origin, a, b))).LengthSquared() <= r2) return false; // starts inside
        float best = float.PositiveInfinity;
        // cylinder part
        var ab = b - a;
        float abLen2 = ab.LengthSquared();
        if (abLen2 > 1e-12f)
        {
            var ao = origin - a;
            float abd = Vector3.Dot(ab, dir), abao = Vector3.Dot(ab, ao);
            // Quadratic for the infinite cylinder, scaled by abLen2 to avoid normalising ab. It
            // relies on dir having length 1. When the ray runs along the axis qa vanishes, and
            // only the end spheres can be hit.
            float qa = abLen2 - abd * abd;
            float qb = abLen2 * Vector3.Dot(ao, dir) - abao * abd;
            float qc = abLen2 * ao.LengthSquared() - abao * abao - r2 * abLen2;
            if (qa > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    float y = abao + t * abd;
                    // y is the position along the axis scaled by abLen2, so this keeps hits
                    // between the two ends and leaves the rest to the spheres, which replace best
                    // only when nearer.
                    if (t >= 0f && y > 0f && y < abLen2) best = t;
                }
            }
        }
        SphereHit(a, r, origin, dir, ref best);
        SphereHit(b, r, origin, dir, ref best);
        if (best > maxDist || float.IsPositiveInfinity(best)) return false;
        dist = best;
        var p = origin + dir * best;
        normal = MathX.SafeNormalize(p - Vector3.Lerp(a, b, ClosestT(p, a, b)));
        return true;
    }

    private static void SphereHit(Vector3 c, float r, Vector3 origin, Vector3 dir, ref float best)
    {
        var m = origin - c;
        float bq = Vector3.Dot(m, dir), cq = m.LengthSquared() - r * r;
        // Outside the sphere and heading away, so both roots lie behind. The formula has no term
        // for dir's length and needs it to be 1.
        if (cq > 0f && bq > 0f) return;
        float disc = bq * bq - cq;
        if (disc < 0f) return;
        float t = -bq - MathF.Sqrt(disc);
        if (t >= 0f && t < best) best = t;
    }

    /// <summary>The world point of a shape nearest to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        if (s.IsBox) return s.ToWorld(Vector3.Clamp(s.ToLocal(p), -s.Half, s.Half));
        var c = Vector3.Lerp(s.A, s.B, ClosestT(p, s.A, s.B));
        var d = p - c;
        // Testing for inside first means Normalize only gets a d longer than the radius, so never
        // a zero vector.
        return d.LengthSquared() <= s.Radius * s.Radius ? p : c + Vector3.Normalize(d) * s.Radius;
    }

    /// <summary>The solid's extent along the vertical line through (x, z): bottom, top and the normal at the top.</summary>
    public static bool VerticalSpan(in Shape s, float x, float z, out float bottom, out float top, out Vector3 topNormal)
    {
        bottom = top = 0; topNormal = Vector3.UnitY;
        if (x < s.Min.X || x > s.Max.X || z < s.Min.Z || z > s.Max.Z) return false;
        if (s.IsBox)
        {
            // Starting one unit under the bounds makes tmin and tmax heights above a known point
            // below the box.
            var origin = new Vector3(x, s.Min.Y - 1f, z);
            var o = s.ToLocal(origin);
            // World up in the box's frame, since its dot product with an axis is that axis's Y. A
            // unit vector cannot have three tiny components, so tmin and tmax end up finite.
            var d = new Vector3(s.AxisX.Y, s.AxisY.Y, s.AxisZ.Y);
            float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity; int exitAxis = 1; float exitSign = 1;
            for (int k = 0; k < 3; k++)
            {
                float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
                float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
                float h = k == 0 ? s.Half.X : k == 1 ? s.Half.Y : s.Half.Z;
                if (MathF.Abs(dk) < 1e-7f) { if (ok < -h || ok > h) return false; continue; }
                float t1 = (-h - ok) / dk, t2 = (h - ok) / dk;
                // The sign is opposite to RayBox: the top is where the line leaves the box, so the
                // normal faces along the line.
                float exitS = MathF.Sign(dk);
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > tmin) tmin = t1;
                if (t2 < tmax) { tmax = t2; exitAxis = k; exitSign = exitS; }
                if (tmin > tmax) return false;
            }
            bottom = origin.Y + tmin; top = origin.Y + tmax;
            var ln = exitAxis == 0 ? Vector3.UnitX : exitAxis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            topNormal = s.DirToWorld(ln * exitSign);
            return true;
        }
        // capsule: union of the discs of spheres along the axis (exact for upright capsules and spheres)
        bool any = false;
        // A sphere needs one sample; a longer capsule gets nine, at i / 8 from A to B, both ends
        // included.
        int samples = (s.A - s.B).LengthSquared() < 1e-10f ? 1 : 9;
        float bestTop = float.NegativeInfinity, bestBottom = float.PositiveInfinity; Vector3 bestNormal = Vector3.UnitY;
        for (int i = 0; i < samples; i++)
        {
            var c = samples == 1 ? s.A : Vector3.Lerp(s.A, s.B, i / (float)(samples - 1));
            float dx = x - c.X, dz = z - c.Z;
            // Squared half-height of the sphere at (x, z), negative when the line passes beside
            // it. Radius 1 at height 2 with dx = 0.6 and dz = 0 gives h = 0.8, a span of 1.2 to
            // 2.8 and the normal (0.6, 0.8, 0).
            float h2 = s.Radius * s.Radius - dx * dx - dz * dz;
            if (h2 < 0) continue;
            float h = MathF.Sqrt(h2);
            any = true;
            if (c.Y + h > bestTop) { bestTop = c.Y + h; bestNormal = (new Vector3(x, c.Y + h, z) - c) / s.Radius; }
            bestBottom = MathF.Min(bestBottom, c.Y - h);
        }
        if (!any) return false;
        bottom = bestBottom; top = bestTop; topNormal = bestNormal;
        return true;
    }
}
