using System.Numerics;
using System.Runtime.InteropServices;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Turns the live scene of a host into textured quads: world sprites and particles through the main
/// camera, sorted by order (scene order among equals), then each canvas by its sort order. Animator
/// poses and group alpha are applied on the way down; inactive nodes and their subtrees are skipped.
/// </summary>
public sealed partial class FrameRenderer(ISpriteLookup sprites, IGlyphSource? font)
{
    private readonly List<WorldItem> world = new();
    private readonly List<(Canvas Canvas, int Seq)> canvases = new();
    private long[] sortKeys = [];
    private WorldItem[] sortedWorld = [];
    private readonly TextLayout text = new(font);
    private int seq;
    private double now;
    private SpriteRegistry? registry;

    /// <summary>From logical screen pixels to target pixels: a uniform scale and an offset (the letterbox).</summary>
    public float Scale { get; set; } = 1f;

    public Vector2 Offset { get; set; }

    /// <summary>Quads drawn in the last frame, for the benchmark's report.</summary>
    public int QuadCount { get; private set; }

    /// <summary>Target pixels covered by the last frame's quads (text aside), a measure of how much blending it asks for.</summary>
    public float PixelsCovered { get; private set; }

    public void Render(GameHost host, IQuadSink sink)
    {
        now = host.Time;
        registry = host.Sprites;
        QuadCount = 0;
        PixelsCovered = 0f;
        world.Clear();
        canvases.Clear();
        seq = 0;
        var camera = host.MainCamera is { IsActiveAndEnabled: true } cam ? cam : null;
        // A kept layer covers the whole target, so the clear waits until it is known whether one is drawn.
        var layers = camera != null ? sink as ILayerSink : null;
        if (layers == null)
        {
            sink.Clear(camera?.Background ?? Color.Black);
        }
        // By index: an enumerator of the read-only list would be boxed, every frame.
        var roots = host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectWorld(roots[i], Matrix3x2.Identity, 1f, null);
        }

        canvases.Sort(static (a, b) => a.Canvas.SortOrder != b.Canvas.SortOrder ? a.Canvas.SortOrder.CompareTo(b.Canvas.SortOrder) : a.Seq.CompareTo(b.Seq));
        var canvasView = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(GameHost.ScreenWidth / 2f, GameHost.ScreenHeight / 2f) * TargetMatrix;
        var first = 0;
        if (camera != null)
        {
            SortWorld();
            var c = camera.Node.Position;
            var ppu = camera.PixelsPerUnit;
            // World units (y up) to logical pixels (y down), then to the target.
            var view = Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(ppu, -ppu)
                * Matrix3x2.CreateTranslation(GameHost.ScreenWidth / 2f, GameHost.ScreenHeight / 2f) * TargetMatrix;
            var share = ParticleShare();
            if (layers != null)
            {
                // The display may go into the kept layer too, so its quads are known before the layer is drawn.
                RecordUi(canvasView);
                first = DrawKeptLayer(layers, view, camera.Background, share);
            }

            if (layers != null && first == 0)
            {
                // The backdrop, while it holds the bottom picture as it is, stands for the clear and that picture.
                if (Backdrop(layers, view, camera.Background, make: false))
                {
                    layers.DrawBackdrop();
                    first = 1;
                }
                else
                {
                    sink.Clear(camera.Background);
                }
            }

            WorldClip? clip = null;
            for (var k = first; k < world.Count; k++)
            {
                var item = world[k];
                SwitchClip(sink, ref clip, item.Clip, view);
                if (item.Sprite != null)
                {
                    DrawSprite(sink, item.Sprite, item.Matrix * view, item.Color);
                }
                else if (item.Emitter != null && !(layers != null && DrawPreDrawn(sink, k)))
                {
                    DrawParticles(sink, item.Emitter, item.Matrix, view, item.Alpha, 1f, share);
                }
            }

            SwitchClip(sink, ref clip, null, view);
        }

        if (layers != null)
        {
            // What of the display is not in the layer (all of it when no layer was drawn), in its order.
            DrawUiQuads(sink, inLayer: false);
            return;
        }

        DrawCanvases(sink, canvasView);
    }

    private void DrawCanvases(IQuadSink sink, Matrix3x2 canvasView)
    {
        foreach (var (canvas, _) in canvases)
        {
            var node = canvas.Node;
            var alpha = InheritedGroupAlpha(node);
            var children = node.Children;
            for (var i = 0; i < children.Count; i++)
            {
                DrawUi(sink, children[i], canvasView, alpha);
            }
        }
    }

    /// <summary>
    /// The world by order, scene order among equals: sorted on one number each, order above the place in the list
    /// (which is scene order). Only the numbers are sorted and the items then moved once each: an item is large, and
    /// a busy frame has hundreds to move about.
    /// </summary>
    private void SortWorld()
    {
        var items = CollectionsMarshal.AsSpan(world);
        if (sortKeys.Length < items.Length)
        {
            sortKeys = new long[Math.Max(items.Length, sortKeys.Length * 2)];
            sortedWorld = new WorldItem[sortKeys.Length];
        }

        var keys = sortKeys.AsSpan(0, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            keys[i] = ((long)items[i].Order << 32) | (uint)i;
        }

        // With a comparison of its own: the native build's default sort makes a comparer delegate on every call.
        keys.Sort(static (a, b) => a.CompareTo(b));
        var sorted = sortedWorld.AsSpan(0, items.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            sorted[i] = items[(int)(uint)keys[i]];
        }

        sorted.CopyTo(items);
    }

    /// <summary>Ends the clip in force, if any, and starts <paramref name="next"/>'s, if it is another.</summary>
    private static void SwitchClip(IQuadSink sink, ref WorldClip? clip, WorldClip? next, Matrix3x2 view)
    {
        if (next == clip)
        {
            return;
        }

        if (clip != null)
        {
            sink.PopClip();
        }

        clip = next;
        if (clip != null)
        {
            var (x, y, w, h) = ClipRect(clip, view);
            sink.PushClip(x, y, w, h);
        }
    }

    private static (float X, float Y, float W, float H) ClipRect(WorldClip clip, Matrix3x2 view)
    {
        var a = ExactMath.Transform(clip.Min, view);
        var b = ExactMath.Transform(clip.Max, view);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private Matrix3x2 TargetMatrix => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    private static float InheritedGroupAlpha(SceneNode node)
    {
        var a = 1f;
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetBehaviour<UiGroup>() is { IsActiveAndEnabled: true } g)
            {
                a *= g.Alpha;
            }
        }

        return a;
    }

    /// <summary>The node's own transform with its animator's pose of this moment laid over it; the pose's alpha fades the subtree.</summary>
    private Matrix3x2 Local(SceneNode node, ref float alpha)
    {
        var pos = node.LocalPosition;
        var scale = node.LocalScale;
        var rot = node.LocalRotation;
        var offset = Vector2.Zero;
        if (node.GetBehaviour<Animator>() is { IsActiveAndEnabled: true, Controller: not null } animator)
        {
            var pose = animator.Evaluate(now);
            scale = new Vector3(scale.X * pose.Scale.X, scale.Y * pose.Scale.Y, scale.Z);
            rot += pose.Rotation;
            offset = pose.Offset;
            alpha *= Math.Clamp(pose.Alpha, 0f, 1f);
        }

        return Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(rot * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(pos.X + offset.X, pos.Y + offset.Y);
    }

    private void CollectWorld(SceneNode node, Matrix3x2 parent, float alpha, WorldClip? clip)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        if (node.GetBehaviour<Canvas>() is { IsActiveAndEnabled: true } canvas)
        {
            canvases.Add((canvas, seq++));
            return;
        }

        var m = Local(node, ref alpha) * parent;
        var behaviours = node.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is WorldClip { IsActiveAndEnabled: true } own)
            {
                clip = own;
            }
        }

        for (var i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case SpriteRenderer { IsActiveAndEnabled: true, Sprite: not null } r:
                    world.Add(new WorldItem(r.SortingOrder, m, r.Sprite, Premultiply(r.Color, alpha), null, alpha, clip));
                    break;
                case ParticleEmitter { IsActiveAndEnabled: true } e when e.IsAlive(now):
                    world.Add(new WorldItem(e.SortingOrder, m, null, default, e, alpha, clip));
                    break;
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectWorld(children[i], m, alpha, clip);
        }
    }

    private void DrawUi(IQuadSink sink, SceneNode node, Matrix3x2 parent, float alpha)
    {
        if (!node.ActiveSelf || node.GetBehaviour<Canvas>() != null)
        {
            // A nested canvas is drawn on its own, in its own order.
            return;
        }

        if (node.GetBehaviour<UiGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
        }

        var m = Local(node, ref alpha) * parent;
        if (alpha <= 0.002f)
        {
            return;
        }

        var clipped = false;
        var behaviours = node.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case UiImage { IsActiveAndEnabled: true } img:
                    DrawImage(sink, img, m, alpha);
                    break;
                case UiText { IsActiveAndEnabled: true } t:
                    QuadCount += text.Draw(sink, t, m, alpha);
                    break;
                case ParticleEmitter { IsActiveAndEnabled: true } e when e.IsAlive(now):
                    DrawParticles(sink, e, Matrix3x2.Identity, m, alpha, e.Config.CanvasSpace ? 1f : 100f, 1f);
                    break;
            }

            if (behaviours[i] is UiElement { IsActiveAndEnabled: true, ClipChildren: true } clip && !clipped)
            {
                var (x, y, w, h) = clip.LocalRect;
                var a = ExactMath.Transform(new Vector2(x, y), m);
                var b = ExactMath.Transform(new Vector2(x + w, y + h), m);
                var c = ExactMath.Transform(new Vector2(x, y + h), m);
                var d = ExactMath.Transform(new Vector2(x + w, y), m);
                var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
                var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
                var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
                var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
                sink.PushClip(minX, minY, maxX - minX, maxY - minY);
                clipped = true;
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawUi(sink, children[i], m, alpha);
        }

        if (clipped)
        {
            sink.PopClip();
        }
    }

    private void DrawImage(IQuadSink sink, UiImage img, Matrix3x2 m, float alpha)
    {
        var (x, y, w, h) = img.LocalRect;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var color = Premultiply(img.Color, alpha);
        if (color.A <= 0f && color.R <= 0f && color.G <= 0f && color.B <= 0f)
        {
            return;
        }

        var region = img.Sprite != null ? sprites.Region(img.Sprite) : sprites.Region(WhiteSprite);
        if (img.Sprite != null && img.PreserveAspect && img.Sprite.Height > 0)
        {
            var aspect = img.Sprite.Width / img.Sprite.Height;
            if (w / h > aspect)
            {
                var nw = h * aspect;
                x += (w - nw) / 2f;
                w = nw;
            }
            else
            {
                var nh = w / aspect;
                y += (h - nh) / 2f;
                h = nh;
            }
        }

        var right = x + w;
        if (img.FillHorizontal)
        {
            var fill = Math.Clamp(img.FillAmount, 0f, 1f);
            if (fill <= 0f || fill <= region.CutLeft)
            {
                return;
            }

            if (fill < 1f - region.CutRight)
            {
                // The fill ends inside the visible part: the texture ends where the fill does.
                var shown = (fill - region.CutLeft) / (1f - region.CutLeft - region.CutRight);
                region = region with { U1 = region.U0 + ((region.U1 - region.U0) * shown), CutRight = 0f };
                right = x + (w * fill);
            }
        }

        // Canvas space is y up: the top edge of the rectangle is y + h.
        EmitRegion(sink, region, m, x, y + h, right, y, color, w);
    }

    private static readonly Sprite WhiteSprite = new("white", 4, 4) { Kind = SpriteKind.Solid };
    private static readonly Sprite DotSprite = new("particle", 24, 24) { Kind = SpriteKind.Dot };

    private void DrawSprite(IQuadSink sink, Sprite sprite, Matrix3x2 m, Color color)
    {
        var half = sprite.WorldSize / 2f;
        var region = sprites.Region(sprite);
        if (region.Round && !region.Blank && sink is IShapeSink shapes)
        {
            EmitRound(shapes, region, m, -half.X, half.Y, half.X, -half.Y, color);
            return;
        }

        EmitRegion(sink, region, m, -half.X, half.Y, half.X, -half.Y, color, half.X * 2f);
    }

    /// <summary>
    /// A picture over the rectangle from (left, top) to (right, bottom) in the matrix's space, drawn only over its
    /// visible part. The cuts are fractions of <paramref name="width"/>, the whole picture's (a filled bar ends before its right).
    /// </summary>
    private void EmitRegion(IQuadSink sink, in TextureRegion region, Matrix3x2 m, float left, float top, float right, float bottom, Color color, float width)
    {
        if (region.Blank)
        {
            return;
        }

        var (l, t, r, b) = Cut(region, left, top, right, bottom, width);
        Emit(sink, region.Texture, m, new Vector2(l, t), new Vector2(r, t), new Vector2(r, b), new Vector2(l, b), region.U0, region.V0, region.U1, region.V1, color, region.Opaque);
    }

    /// <summary>The rectangle's visible part: the cuts are fractions of <paramref name="width"/> across and of its height down.</summary>
    private static (float Left, float Top, float Right, float Bottom) Cut(in TextureRegion region, float left, float top, float right, float bottom, float width)
    {
        var h = bottom - top;
        // A cut of zero leaves its edge exactly where it was.
        return (left + (width * region.CutLeft), top + (h * region.CutTop), right - (width * region.CutRight), bottom - (h * region.CutBottom));
    }

    private void Emit(IQuadSink sink, int texture, Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float v0, float u1, float v1, Color color, bool opaque = false)
    {
        // Premultiplied: a colour of all zeros adds nothing (a flash that has faded out), so it costs nothing either.
        if (color.A < 0.002f && color.R < 0.002f && color.G < 0.002f && color.B < 0.002f)
        {
            return;
        }

        var p0 = ExactMath.Transform(a, m);
        var p1 = ExactMath.Transform(b, m);
        var p2 = ExactMath.Transform(c, m);
        var p3 = ExactMath.Transform(d, m);
        sink.Quad(texture, p0, p1, p2, p3, u0, v0, u1, v1, color, opaque && color.A >= 0.999f);
        QuadCount++;
        PixelsCovered += MathF.Abs(((p2.X - p0.X) * (p3.Y - p1.Y)) - ((p3.X - p1.X) * (p2.Y - p0.Y))) / 2f;
    }

    /// <summary>
    /// Particles are a pure function of the time since the burst began and the seed: each one's
    /// direction, speed and size come from a hash of (seed, index, cycle), so nothing is simulated.
    /// </summary>
    /// <summary>
    /// About the most particles the world's bursts draw in one frame, since every particle costs a quad. One striped,
    /// wrapped or colour bomb firing wants 150–330 and a cascade of two or three of them up to about 400, so ordinary
    /// play is drawn whole; a pile-up of combos (a thousand and more) is thinned, each burst alike.
    /// </summary>
    public const int ParticleBudget = 400;

    /// <summary>The share of each world burst's particles drawn this frame: all of them unless the bursts together pass the budget.</summary>
    private float ParticleShare()
    {
        var wanted = 0;
        for (var i = 0; i < world.Count; i++)
        {
            if (world[i].Emitter is { } e)
            {
                wanted += Math.Max(0, e.Config.Count);
            }
        }

        return wanted > ParticleBudget ? (float)ParticleBudget / wanted : 1f;
    }

    /// <summary>
    /// Whether particle <paramref name="i"/> is among a burst's drawn <paramref name="share"/>: the indices kept are
    /// spread evenly through the burst (a golden-ratio sequence), and a smaller share keeps a subset of a larger one's.
    /// </summary>
    private static bool Kept(int i, float share) => share >= 1f || ((i * 0.618034f) % 1f) < share;

    private void DrawParticles(IQuadSink sink, ParticleEmitter e, Matrix3x2 nodeMatrix, Matrix3x2 view, float alpha, float unit, float share)
    {
        var cfg = e.Config;
        if (cfg.Count <= 0 || cfg.Lifetime <= 0f)
        {
            return;
        }

        var origin = nodeMatrix.Translation;
        var sprite = registry?.TryLoad(cfg.SpriteName) ?? DotSprite;
        var region = sprites.Region(sprite);
        var age0 = (float)(now - e.PlayedAt);
        var stopAge = (float)(e.StoppedAt - e.PlayedAt);
        var life = cfg.Lifetime;
        for (var i = 0; i < cfg.Count; i++)
        {
            if (!Kept(i, share))
            {
                continue;
            }

            float age;
            int cycle;
            if (cfg.Loop)
            {
                var phase = life * i / cfg.Count;
                var since = age0 - phase;
                if (since < 0f)
                {
                    continue;
                }

                cycle = (int)(since / life);
                var born = phase + (cycle * life);
                if (born > stopAge)
                {
                    // Released after the stop: the last one released before it may still be flying.
                    cycle--;
                    born -= life;
                    if (cycle < 0 || born > stopAge)
                    {
                        continue;
                    }
                }

                age = age0 - born;
            }
            else
            {
                cycle = 0;
                var born = cfg.Count > 1 ? cfg.EmitDuration * i / (cfg.Count - 1) : 0f;
                age = age0 - born;
            }

            if (age < 0f || age >= life)
            {
                continue;
            }

            var h = Hash(e.Seed, i, cycle);
            var r1 = Unit(h);
            var r2 = Unit(h * 0x9E3779B9u);
            var r3 = Unit((h ^ 0x85EBCA6Bu) * 0xC2B2AE35u);
            var r4 = Unit((h + 0x27D4EB2Fu) * 0x165667B1u);
            var ang = (cfg.Direction + ((r1 - 0.5f) * cfg.Spread)) * (MathF.PI / 180f);
            var speed = cfg.SpeedMin + ((cfg.SpeedMax - cfg.SpeedMin) * r2);
            var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            var start = cfg.Radius > 0f ? new Vector2(MathF.Cos(r3 * MathF.Tau), MathF.Sin(r3 * MathF.Tau)) * (cfg.Radius * MathF.Sqrt(r4)) : Vector2.Zero;
            var p = origin + ((start + (dir * speed * age) + (cfg.Gravity * (0.5f * age * age))) * unit);
            var t = age / life;
            var size = (cfg.SizeStart + ((cfg.SizeEnd - cfg.SizeStart) * t)) * (0.75f + (0.5f * r4)) * unit;
            if (size <= 0f)
            {
                continue;
            }

            var col = Color.Lerp(cfg.ColorStart, cfg.ColorEnd, t);
            var pm = Premultiply(col, alpha);
            var spin = (r3 * 360f) + ((r1 - 0.5f) * 540f * age);
            var hs = size / 2f;
            var rot = Matrix3x2.CreateRotation(spin * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p) * view;
            EmitRegion(sink, region, rot, -hs, hs, hs, -hs, pm, size);
        }
    }

    private static uint Hash(int seed, int i, int cycle)
    {
        var h = (uint)seed * 0x9E3779B1u;
        h ^= (uint)i * 0x85EBCA77u;
        h = (h ^ (h >> 15)) * 0x2C1B3C6Du;
        h ^= (uint)cycle * 0xC2B2AE3Du;
        h = (h ^ (h >> 12)) * 0x297A2D39u;
        return h ^ (h >> 15);
    }

    private static float Unit(uint h) => ((h ^ (h >> 16)) & 0xFFFFFF) / 16777216f;

    public static Color Premultiply(Color c, float alpha)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new Color(c.R * a, c.G * a, c.B * a, a);
    }

    private readonly record struct WorldItem(int Order, Matrix3x2 Matrix, Sprite? Sprite, Color Color, ParticleEmitter? Emitter, float Alpha, WorldClip? Clip);
}
