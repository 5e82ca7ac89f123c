using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop.Art;

/// <summary>Signed distance shapes (y down, pixels) and ways to combine them.</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt(Sq(x - cx) + Sq(y - cy)) - r;

    public static Sdf Ring(float cx, float cy, float r, float halfWidth) => (x, y) => MathF.Abs(MathF.Sqrt(Sq(x - cx) + Sq(y - cy)) - r) - halfWidth;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry)
    {
        var m = MathF.Min(rx, ry);
        return (x, y) => (MathF.Sqrt(Sq((x - cx) / rx) + Sq((y - cy) / ry)) - 1f) * m;
    }

    public static Sdf RoundRect(float cx, float cy, float halfW, float halfH, float r)
    {
        r = MathF.Min(r, MathF.Min(halfW, halfH));
        return (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - halfW + r;
            var qy = MathF.Abs(y - cy) - halfH + r;
            var outside = MathF.Sqrt(Sq(MathF.Max(qx, 0f)) + Sq(MathF.Max(qy, 0f)));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        };
    }

    /// <summary>A thick line with round ends.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        var px = x - ax;
        var py = y - ay;
        var dx = bx - ax;
        var dy = by - ay;
        var len2 = (dx * dx) + (dy * dy);
        var h = len2 > 0 ? Math.Clamp(((px * dx) + (py * dy)) / len2, 0f, 1f) : 0f;
        return MathF.Sqrt(Sq(px - (dx * h)) + Sq(py - (dy * h))) - r;
    };

    /// <summary>A closed polygon, rounded by <paramref name="round"/> pixels (the shape grows by it).</summary>
    public static Sdf Polygon(IReadOnlyList<Vector2> points, float round = 0f)
    {
        var v = points.ToArray();
        return (x, y) =>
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
        };
    }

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
    public static Sdf Drop(float cx, float bottomCy, float r, float tipR, float height) => (x, y) =>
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
    };

    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(x, y));
        }

        return d;
    };

    /// <summary>A union with a rounded seam of <paramref name="k"/> pixels.</summary>
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => (x, y) =>
    {
        var d1 = a(x, y);
        var d2 = b(x, y);
        var h = Math.Clamp(0.5f + (0.5f * (d2 - d1) / k), 0f, 1f);
        return (d2 * (1f - h)) + (d1 * h) - (k * h * (1f - h));
    };

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Grows a shape by <paramref name="r"/> pixels (shrinks when negative).</summary>
    public static Sdf Grow(this Sdf s, float r) => (x, y) => s(x, y) - r;

    public static Sdf Move(this Sdf s, float dx, float dy) => (x, y) => s(x - dx, y - dy);

    /// <summary>Scales a shape about a point; distances scale with it.</summary>
    public static Sdf ScaleAbout(this Sdf s, float cx, float cy, float k) => (x, y) => s(cx + ((x - cx) / k), cy + ((y - cy) / k)) * k;

    public static Sdf RotateAbout(this Sdf s, float cx, float cy, float degrees)
    {
        var a = -degrees * MathF.PI / 180f;
        var c = MathF.Cos(a);
        var sn = MathF.Sin(a);
        return (x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            return s(cx + (dx * c) - (dy * sn), cy + (dx * sn) + (dy * c));
        };
    }

    /// <summary>The outline of a shape, <paramref name="width"/> pixels wide, centred on its edge.</summary>
    public static Sdf Outline(this Sdf s, float width) => (x, y) => MathF.Abs(s(x, y)) - (width / 2f);

    /// <summary>Everything below the line y = <paramref name="y0"/> (a half plane).</summary>
    public static Sdf Below(float y0) => (_, y) => y0 - y;

    public static Sdf Above(float y0) => (_, y) => y - y0;

    public static Sdf LeftOf(float x0) => (x, _) => x - x0;

    public static Sdf RightOf(float x0) => (x, _) => x0 - x;

    public static Sdf Everything => (_, _) => -1000f;

    private static float Sq(float v) => v * v;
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
