using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The board under the effects — backdrop, cells, overlays, pieces and markers — mostly stays still from one frame to
/// the next. What stays still is drawn into the sink's kept layer once and copied from then on; what moves is lifted
/// out of it and drawn over the copy, in its order. A moving picture can be drawn after a still one that follows it
/// only when the two do not overlap, so anything still that lies over a moving picture is lifted with it.
/// </summary>
public sealed partial class FrameRenderer
{
    /// <summary>The effects' sorting order: flashes and beams never stay still, so the layer ends below them.</summary>
    private const int EffectsOrder = 9;

    private readonly List<KeptItem> kept = new();
    private Matrix3x2 keptView;
    private Color keptBackground;
    private bool layerDrawn;
    private bool[] moving = [];
    private bool[] wasMoving = [];
    private bool[] member = [];
    private bool[] lift = [];
    private Bounds[] bounds = [];

    /// <summary>
    /// Draws the still part of the sorted world's bottom (plain sprites, clipped or not) through the kept layer, and what moves over
    /// it. Returns how many of the sorted items it has drawn; 0 when the frame is better drawn straight (everything
    /// moves, the view scrolls, or something has just started to move).
    /// </summary>
    private int DrawKeptLayer(ILayerSink layers, Matrix3x2 view, Color background)
    {
        var n = 0;
        while (n < world.Count && world[n] is { Order: < EffectsOrder, Sprite: not null })
        {
            n++;
        }

        if (n == 0)
        {
            kept.Clear();
            layerDrawn = false;
            return 0;
        }

        Grow(n);
        var reset = n != kept.Count;
        var viewChanged = view != keptView || background != keptBackground;
        var started = reset || viewChanged;
        if (reset)
        {
            kept.Clear();
        }

        for (var i = 0; i < n; i++)
        {
            var item = world[i];
            var now = new KeptItem(item.Sprite!, item.Matrix, item.Color, item.Clip, item.Clip?.Min ?? default, item.Clip?.Max ?? default);
            wasMoving[i] = reset || moving[i];
            moving[i] = reset || kept[i] != now;
            started |= moving[i] && !wasMoving[i];
            if (reset)
            {
                kept.Add(now);
            }
            else
            {
                kept[i] = now;
            }

            if (moving[i] || viewChanged || reset)
            {
                bounds[i] = BoundsOf(item, view);
            }
        }

        keptView = view;
        keptBackground = background;
        if (viewChanged || !layers.LayerFits)
        {
            layerDrawn = false;
        }

        // The layer as drawn can be copied when nothing in it moves and nothing over it is overlapped by a later part of it.
        var usable = layerDrawn;
        if (usable)
        {
            Lift(n, notInLayer: true);
            for (var i = 0; usable && i < n; i++)
            {
                usable = !member[i] || !lift[i];
            }
        }

        // Drawing it again would take in what has come to rest since.
        Lift(n, notInLayer: false);
        var joiners = false;
        for (var i = 0; layerDrawn && i < n; i++)
        {
            joiners |= !member[i] && !lift[i];
        }

        if (usable && (!joiners || started))
        {
            return DrawOverCopy(layers, n, view);
        }

        if (started && !layers.LayerAtOnce)
        {
            // Something has just started to move (or the view to scroll): it may go on, and a frame drawn straight
            // costs less than one drawn into the layer.
            layerDrawn = false;
            return 0;
        }

        var members = 0;
        for (var i = 0; i < n; i++)
        {
            member[i] = !lift[i];
            members += member[i] ? 1 : 0;
        }

        if (members == 0 || !layers.BeginLayer(background))
        {
            layerDrawn = false;
            return 0;
        }

        DrawPart(layers, n, view, members: true);
        layers.EndLayer();
        layerDrawn = true;
        return DrawOverCopy(layers, n, view);
    }

    /// <summary>
    /// Marks what must be drawn over the copy: whatever moves (and, when asked, whatever is not in the layer), and
    /// with each of those every picture after it in order that overlaps it.
    /// </summary>
    private void Lift(int n, bool notInLayer)
    {
        for (var i = 0; i < n; i++)
        {
            lift[i] = moving[i] || (notInLayer && !member[i]);
        }

        for (var i = 0; i < n; i++)
        {
            if (!lift[i] || bounds[i].Empty)
            {
                continue;
            }

            for (var j = i + 1; j < n; j++)
            {
                lift[j] |= bounds[i].Overlaps(bounds[j]);
            }
        }
    }

    private int DrawOverCopy(ILayerSink layers, int n, Matrix3x2 view)
    {
        layers.DrawLayer();
        DrawPart(layers, n, view, members: false);
        return n;
    }

    /// <summary>The layer's pictures, or those drawn over it, in order, each inside its clip.</summary>
    private void DrawPart(ILayerSink layers, int n, Matrix3x2 view, bool members)
    {
        var sink = (IQuadSink)layers;
        WorldClip? clip = null;
        for (var i = 0; i < n; i++)
        {
            if (member[i] == members)
            {
                var item = world[i];
                SwitchClip(sink, ref clip, item.Clip, view);
                DrawSprite(sink, item.Sprite!, item.Matrix * view, item.Color);
            }
        }

        SwitchClip(sink, ref clip, null, view);
    }

    private void Grow(int n)
    {
        if (moving.Length >= n)
        {
            return;
        }

        var size = Math.Max(n, moving.Length * 2);
        Array.Resize(ref moving, size);
        Array.Resize(ref wasMoving, size);
        Array.Resize(ref member, size);
        Array.Resize(ref lift, size);
        Array.Resize(ref bounds, size);
    }

    /// <summary>The target pixels a picture may touch: the box around its drawn quad's corners.</summary>
    private Bounds BoundsOf(in WorldItem item, Matrix3x2 view)
    {
        var region = sprites.Region(item.Sprite!);
        if (region.Blank)
        {
            return new Bounds(0f, 0f, -1f, -1f);
        }

        var half = item.Sprite!.WorldSize / 2f;
        var (l, t, r, b) = Cut(region, -half.X, half.Y, half.X, -half.Y, half.X * 2f);
        var m = item.Matrix * view;
        var p0 = Vector2.Transform(new Vector2(l, t), m);
        var p1 = Vector2.Transform(new Vector2(r, t), m);
        var p2 = Vector2.Transform(new Vector2(r, b), m);
        var p3 = Vector2.Transform(new Vector2(l, b), m);
        var box = new Bounds(
            MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)),
            MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)),
            MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
        if (item.Clip is { } clip)
        {
            // Nothing is drawn outside the clip (the scissor rounds outwards): a piece still above the board touches nothing on it.
            var (x, y, cw, ch) = ClipRect(clip, view);
            box = new Bounds(MathF.Max(box.MinX, MathF.Floor(x)), MathF.Max(box.MinY, MathF.Floor(y)), MathF.Min(box.MaxX, MathF.Floor(x) + MathF.Ceiling(cw)), MathF.Min(box.MaxY, MathF.Floor(y) + MathF.Ceiling(ch)));
        }

        return box;
    }

    private readonly record struct KeptItem(Sprite Sprite, Matrix3x2 Matrix, Color Color, WorldClip? Clip, Vector2 ClipMin, Vector2 ClipMax);

    /// <summary>A box in target pixels; touching boxes count as overlapping, since a pixel on the shared edge may belong to either.</summary>
    private readonly record struct Bounds(float MinX, float MinY, float MaxX, float MaxY)
    {
        public bool Empty => MaxX < MinX || MaxY < MinY;

        public bool Overlaps(in Bounds o) => !o.Empty && MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
    }
}
