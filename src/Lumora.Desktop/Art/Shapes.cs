using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop.Art;

/// <summary>
/// Signed distance shapes (y down, pixels) and ways to combine them. Each shape also knows the box it can reach,
/// so that a fill looks only at the pixels it may cover; a shape written as a plain function reaches everywhere.
/// </summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r).Distance;

    public static Sdf Ring(float cx, float cy, float r, float halfWidth) => new RingShape(cx, cy, r, halfWidth).Distance;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry, MathF.Min(rx, ry)).Distance;

    public static Sdf RoundRect(float cx, float cy, float halfW, float halfH, float r) =>
        new RoundRectShape(cx, cy, halfW, halfH, MathF.Min(r, MathF.Min(halfW, halfH))).Distance;

    /// <summary>A thick line with round ends.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => new CapsuleShape(ax, ay, bx, by, r).Distance;

    /// <summary>A closed polygon, rounded by <paramref name="round"/> pixels (the shape grows by it).</summary>
    public static Sdf Polygon(IReadOnlyList<Vector2> points, float round = 0f) => new PolygonShape(points.ToArray(), round).Distance;

    /// <summary>Points of a star with <paramref name="n"/> tips, the first tip straight up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int n, float turn = 0f)
    {
        var pts = new Vector2[n * 2];
        for (var i = 0; i < n * 2; i++)
        {
            var ang = (-MathF.PI / 2f) + turn + (i * MathF.PI / n);
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + (MathF.Cos(ang) * r), cy + (MathF.Sin(ang) * r));
        }

        return pts;
    }

    public static Vector2[] RegularPoints(float cx, float cy, float r, int n, float turn = 0f)
    {
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var ang = (-MathF.PI / 2f) + turn + (i * 2f * MathF.PI / n);
            pts[i] = new Vector2(cx + (MathF.Cos(ang) * r), cy + (MathF.Sin(ang) * r));
        }

        return pts;
    }

    /// <summary>A heart about <paramref name="size"/> pixels tall, centred on (cx, cy).</summary>
    public static Sdf Heart(float cx, float cy, float size)
    {
        var k = size / 1.1f;
        return (x, y) =>
        {
            var px = MathF.Abs(x - cx) / k;
            var py = ((cy - y) / k) + 0.52f;
            float d;
            if (py + px > 1f)
            {
                d = MathF.Sqrt(Sq(px - 0.25f) + Sq(py - 0.75f)) - (MathF.Sqrt(2f) / 4f);
            }
            else
            {
                var m = 0.5f * MathF.Max(px + py, 0f);
                d = MathF.Sqrt(MathF.Min(Sq(px) + Sq(py - 1f), Sq(px - m) + Sq(py - m))) * MathF.Sign(px - py);
            }

            return d * k;
        };
    }

    /// <summary>A drop: a round bottom of radius <paramref name="r"/> drawn up to a small round tip.</summary>
    public static Sdf Drop(float cx, float bottomCy, float r, float tipR, float height) => new DropShape(cx, bottomCy, r, tipR, height).Distance;

    public static Sdf Union(params Sdf[] shapes) => new UnionShape(shapes).Distance;

    /// <summary>A union with a rounded seam of <paramref name="k"/> pixels.</summary>
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => new SmoothUnionShape(a, b, k).Distance;

    public static Sdf Intersect(Sdf a, Sdf b) => new IntersectShape(a, b).Distance;

    public static Sdf Subtract(Sdf a, Sdf b) => new SubtractShape(a, b).Distance;

    /// <summary>Grows a shape by <paramref name="r"/> pixels (shrinks when negative).</summary>
    public static Sdf Grow(this Sdf s, float r) => new GrownShape(s, r).Distance;

    public static Sdf Move(this Sdf s, float dx, float dy) => new MovedShape(s, dx, dy).Distance;

    /// <summary>Scales a shape about a point; distances scale with it.</summary>
    public static Sdf ScaleAbout(this Sdf s, float cx, float cy, float k) => new ScaledShape(s, cx, cy, k).Distance;

    public static Sdf RotateAbout(this Sdf s, float cx, float cy, float degrees)
    {
        var a = -degrees * MathF.PI / 180f;
        return new RotatedShape(s, cx, cy, MathF.Cos(a), MathF.Sin(a)).Distance;
    }

    /// <summary>The outline of a shape, <paramref name="width"/> pixels wide, centred on its edge.</summary>
    public static Sdf Outline(this Sdf s, float width) => new OutlineShape(s, width).Distance;

    /// <summary>Everything below the line y = <paramref name="y0"/> (a half plane).</summary>
    public static Sdf Below(float y0) => (_, y) => y0 - y;

    public static Sdf Above(float y0) => (_, y) => y - y0;

    public static Sdf LeftOf(float x0) => (x, _) => x - x0;

    public static Sdf RightOf(float x0) => (x, _) => x0 - x;

    public static Sdf Everything => (_, _) => -1000f;

    private static float Sq(float v) => v * v;

    // The shapes below keep their distance arithmetic exactly as written (the pictures depend on every bit of it).
    // A box is asked for a level at or above zero: a lower level only shrinks the set a box has to hold.
    private sealed class CircleShape(float cx, float cy, float r) : IBoundedShape
    {
        public float Distance(float x, float y) => MathF.Sqrt(Sq(x - cx) + Sq(y - cy)) - r;

        public ShapeBox Within(float level) => ShapeBox.Around(cx, cy, r + MathF.Max(level, 0f), r + MathF.Max(level, 0f));
    }

    private sealed class RingShape(float cx, float cy, float r, float halfWidth) : IBoundedShape
    {
        public float Distance(float x, float y) => MathF.Abs(MathF.Sqrt(Sq(x - cx) + Sq(y - cy)) - r) - halfWidth;

        public ShapeBox Within(float level)
        {
            var reach = r + halfWidth + MathF.Max(level, 0f);
            return ShapeBox.Around(cx, cy, reach, reach);
        }
    }

    private sealed class EllipseShape(float cx, float cy, float rx, float ry, float m) : IBoundedShape
    {
        public float Distance(float x, float y) => (MathF.Sqrt(Sq((x - cx) / rx) + Sq((y - cy) / ry)) - 1f) * m;

        // Below the level, the scaled radius stays under 1 + level / m: an ellipse that much larger.
        public ShapeBox Within(float level)
        {
            if (!(m > 0f))
            {
                return ShapeBox.All;
            }

            var k = 1f + (MathF.Max(level, 0f) / m);
            return ShapeBox.Around(cx, cy, rx * k, ry * k);
        }
    }

    private sealed class RoundRectShape(float cx, float cy, float halfW, float halfH, float r) : IBoundedShape
    {
        public float Distance(float x, float y)
        {
            var qx = MathF.Abs(x - cx) - halfW + r;
            var qy = MathF.Abs(y - cy) - halfH + r;
            var outside = MathF.Sqrt(Sq(MathF.Max(qx, 0f)) + Sq(MathF.Max(qy, 0f)));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }

        public ShapeBox Within(float level) => r >= 0f
            ? ShapeBox.Around(cx, cy, halfW + MathF.Max(level, 0f), halfH + MathF.Max(level, 0f))
            : ShapeBox.All;
    }

    private sealed class CapsuleShape(float ax, float ay, float bx, float by, float r) : IBoundedShape
    {
        public float Distance(float x, float y)
        {
            var px = x - ax;
            var py = y - ay;
            var dx = bx - ax;
            var dy = by - ay;
            var len2 = (dx * dx) + (dy * dy);
            var h = len2 > 0 ? Math.Clamp(((px * dx) + (py * dy)) / len2, 0f, 1f) : 0f;
            return MathF.Sqrt(Sq(px - (dx * h)) + Sq(py - (dy * h))) - r;
        }

        public ShapeBox Within(float level) =>
            new ShapeBox(MathF.Min(ax, bx), MathF.Min(ay, by), MathF.Max(ax, bx), MathF.Max(ay, by)).Grow(MathF.Max(r + MathF.Max(level, 0f), 0f));
    }

    private sealed class PolygonShape(Vector2[] v, float round) : IBoundedShape
    {
        public float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            var d = Vector2.DistanceSquared(p, v[0]);
            var s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
                d = MathF.Min(d, Vector2.Dot(b, b));
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = (e.X * w.Y) > (e.Y * w.X);
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    s = -s;
                }
            }

            return (s * MathF.Sqrt(d)) - round;
        }

        // Outside the polygon the distance is to its edge, less the rounding; inside it is below zero.
        public ShapeBox Within(float level)
        {
            var box = new ShapeBox(v[0].X, v[0].Y, v[0].X, v[0].Y);
            foreach (var point in v)
            {
                box = box.Union(new ShapeBox(point.X, point.Y, point.X, point.Y));
            }

            return box.Grow(MathF.Max(MathF.Max(level, 0f) + round, 0f));
        }
    }

    private sealed class DropShape(float cx, float bottomCy, float r, float tipR, float height) : IBoundedShape
    {
        public float Distance(float x, float y)
        {
            var px = MathF.Abs(x - cx);
            var py = bottomCy - y;
            var b = (r - tipR) / height;
            var a = MathF.Sqrt(1f - (b * b));
            var k = (-b * px) + (a * py);
            if (k < 0f)
            {
                return MathF.Sqrt((px * px) + (py * py)) - r;
            }

            if (k > a * height)
            {
                return MathF.Sqrt((px * px) + Sq(py - height)) - tipR;
            }

            return (a * px) + (b * py) - r;
        }

        // The hull of the two round ends.
        public ShapeBox Within(float level)
        {
            var l = MathF.Max(level, 0f);
            var side = MathF.Max(r, tipR) + l;
            return new ShapeBox(cx - side, bottomCy - height - tipR - l, cx + side, bottomCy + r + l);
        }
    }

    private sealed class UnionShape(Sdf[] shapes) : IBoundedShape
    {
        public float Distance(float x, float y)
        {
            var d = float.MaxValue;
            foreach (var s in shapes)
            {
                d = MathF.Min(d, s(x, y));
            }

            return d;
        }

        public ShapeBox Within(float level)
        {
            var box = new ShapeBox(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
            foreach (var s in shapes)
            {
                box = box.Union(ShapeBox.Of(s, level));
            }

            return box;
        }
    }

    private sealed class SmoothUnionShape(Sdf a, Sdf b, float k) : IBoundedShape
    {
        public float Distance(float x, float y)
        {
            var d1 = a(x, y);
            var d2 = b(x, y);
            var h = Math.Clamp(0.5f + (0.5f * (d2 - d1) / k), 0f, 1f);
            return (d2 * (1f - h)) + (d1 * h) - (k * h * (1f - h));
        }

        // The seam takes at most a quarter of k off the nearer of the two.
        public ShapeBox Within(float level)
        {
            var l = level + (MathF.Max(k, 0f) / 4f);
            return ShapeBox.Of(a, l).Union(ShapeBox.Of(b, l));
        }
    }

    private sealed class IntersectShape(Sdf a, Sdf b) : IBoundedShape
    {
        public float Distance(float x, float y) => MathF.Max(a(x, y), b(x, y));

        public ShapeBox Within(float level) => ShapeBox.Of(a, level).Intersect(ShapeBox.Of(b, level));
    }

    private sealed class SubtractShape(Sdf a, Sdf b) : IBoundedShape
    {
        public float Distance(float x, float y) => MathF.Max(a(x, y), -b(x, y));

        public ShapeBox Within(float level) => ShapeBox.Of(a, level);
    }

    private sealed class GrownShape(Sdf s, float r) : IBoundedShape
    {
        public float Distance(float x, float y) => s(x, y) - r;

        public ShapeBox Within(float level) => ShapeBox.Of(s, level + r);
    }

    private sealed class MovedShape(Sdf s, float dx, float dy) : IBoundedShape
    {
        public float Distance(float x, float y) => s(x - dx, y - dy);

        public ShapeBox Within(float level) => ShapeBox.Of(s, level).Move(dx, dy);
    }

    private sealed class ScaledShape(Sdf s, float cx, float cy, float k) : IBoundedShape
    {
        public float Distance(float x, float y) => s(cx + ((x - cx) / k), cy + ((y - cy) / k)) * k;

        public ShapeBox Within(float level)
        {
            if (!(k > 0f))
            {
                return ShapeBox.All;
            }

            var inner = ShapeBox.Of(s, level / k);
            return new ShapeBox(cx + ((inner.X0 - cx) * k), cy + ((inner.Y0 - cy) * k), cx + ((inner.X1 - cx) * k), cy + ((inner.Y1 - cy) * k));
        }
    }

    private sealed class RotatedShape(Sdf s, float cx, float cy, float c, float sn) : IBoundedShape
    {
        public float Distance(float x, float y)
        {
            var dx = x - cx;
            var dy = y - cy;
            return s(cx + (dx * c) - (dy * sn), cy + (dx * sn) + (dy * c));
        }

        // The inner shape's box turned back: the hull of its four corners.
        public ShapeBox Within(float level)
        {
            var inner = ShapeBox.Of(s, level);
            if (!inner.IsFinite)
            {
                return ShapeBox.All;
            }

            var box = new ShapeBox(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
            foreach (var (qx, qy) in new[] { (inner.X0, inner.Y0), (inner.X1, inner.Y0), (inner.X0, inner.Y1), (inner.X1, inner.Y1) })
            {
                var (ux, uy) = (qx - cx, qy - cy);
                var px = cx + (ux * c) + (uy * sn);
                var py = cy - (ux * sn) + (uy * c);
                box = box.Union(new ShapeBox(px, py, px, py));
            }

            return box;
        }
    }

    private sealed class OutlineShape(Sdf s, float width) : IBoundedShape
    {
        public float Distance(float x, float y) => MathF.Abs(s(x, y)) - (width / 2f);

        public ShapeBox Within(float level) => ShapeBox.Of(s, level + (width / 2f));
    }

}

/// <summary>Colour helpers and paints.</summary>
public static class Paints
{
    public static Color Rgb(int rgb, float a = 1f) => Color.FromRgb(rgb, a);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static Color Lighten(Color c, float t) => new(c.R + ((1f - c.R) * t), c.G + ((1f - c.G) * t), c.B + ((1f - c.B) * t), c.A);

    public static Color Darken(Color c, float t) => new(c.R * (1f - t), c.G * (1f - t), c.B * (1f - t), c.A);

    public static Paint Solid(Color c) => (_, _, _) => c;

    /// <summary>From <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => (_, y, _) => Mix(top, bottom, (y - y0) / (y1 - y0));

    public static Paint Radial(float cx, float cy, float r, Color inner, Color outer) =>
        (x, y, _) => Mix(inner, outer, MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / r);

    /// <summary>A lit, rounded body: light from the upper left, darker towards the rim, a touch of bounce light at the bottom.</summary>
    public static Paint Glossy(Color baseColor, float cx, float cy, float r)
    {
        var light = Lighten(baseColor, 0.45f);
        var dark = Darken(baseColor, 0.35f);
        var lx = cx - (r * 0.35f);
        var ly = cy - (r * 0.45f);
        return (x, y, d) =>
        {
            var dist = MathF.Sqrt(((x - lx) * (x - lx)) + ((y - ly) * (y - ly))) / (r * 1.6f);
            var c = dist < 0.5f ? Mix(light, baseColor, dist / 0.5f) : Mix(baseColor, dark, (dist - 0.5f) / 0.5f);
            // Rim: the last few pixels inside the edge go darker, as a rounded surface turns away.
            var rim = Math.Clamp(1f + (d / (r * 0.18f)), 0f, 1f);
            c = Mix(c, Darken(baseColor, 0.45f), rim * 0.55f);
            var bounce = Math.Clamp((y - cy) / r, 0f, 1f) * Math.Clamp(1f + (d / (r * 0.3f)), 0f, 1f);
            return Mix(c, Lighten(baseColor, 0.25f), bounce * bounce * 0.6f);
        };
    }
}
