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
    private KeptItem keptBackdrop;
    private Matrix3x2 backdropView;
    private Color backdropBackground;
    private bool backdropDrawn;

    /// <summary>
    /// Draws the still part of the sorted world's bottom (plain sprites, clipped or not) and of the listed display
    /// through the kept layer, and what of the bottom moves over it. Returns how many of the sorted items it has drawn;
    /// 0 when the frame is better drawn straight (everything moves, the view scrolls, or something has just started to move).
    /// </summary>
    private int DrawKeptLayer(ILayerSink layers, Matrix3x2 view, Color background, float share)
    {
        var n = 0;
        while (n < world.Count && world[n] is { Order: < EffectsOrder, Sprite: not null })
        {
            n++;
        }

        if (n == 0)
        {
            kept.Clear();
            keptUi.Clear();
            layerDrawn = false;
            return 0;
        }

        // The display's quads follow the board's items in every list below.
        var total = n + UiQuads.Count;
        Grow(total);
        var reset = n != kept.Count;
        var viewChanged = view != keptView || background != keptBackground;
        var started = reset || viewChanged;
        if (reset)
        {
            kept.Clear();
            // The display's places in the lists have moved with the board's count.
            keptUi.Clear();
        }

        for (var i = 0; i < n; i++)
        {
            var item = world[i];
            var now = KeptItem.Of(item);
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

        started |= CompareUi(n, view, viewChanged || reset, share);
        keptView = view;
        keptBackground = background;
        if (viewChanged || !layers.LayerFits || reset)
        {
            layerDrawn = false;
        }

        // The layer as drawn can be copied when nothing in it moves and nothing over it is overlapped by a later part of it.
        var usable = layerDrawn;
        if (usable)
        {
            Lift(n, total, notInLayer: true);
            for (var i = 0; usable && i < total; i++)
            {
                usable = !member[i] || !lift[i];
            }
        }

        if (started && (usable || !layers.LayerAtOnce))
        {
            // Something has just started to move (or the view to scroll): it may go on. Whatever has come to rest
            // waits; and without a layer to copy, a frame drawn straight costs less than one drawn into the layer.
            if (usable)
            {
                return DrawOverCopy(layers, n, view);
            }

            layerDrawn = false;
            return 0;
        }

        // Drawing it again would take in what has come to rest since.
        Lift(n, total, notInLayer: false);
        var joiners = false;
        for (var i = 0; layerDrawn && i < total; i++)
        {
            joiners |= !member[i] && !lift[i];
        }

        if (usable && !joiners)
        {
            return DrawOverCopy(layers, n, view);
        }

        var members = 0;
        for (var i = 0; i < total; i++)
        {
            member[i] = !lift[i];
            members += member[i] ? 1 : 0;
        }

        var fromBackdrop = members > 0 && member[0] && Backdrop(layers, view, background, make: true);
        if (members == 0 || !layers.BeginLayer(background))
        {
            layerDrawn = false;
            return 0;
        }

        if (fromBackdrop)
        {
            layers.DrawBackdrop();
        }

        DrawPart(layers, fromBackdrop ? 1 : 0, n, view, members: true);
        uiStart = n;
        DrawUiQuads((IQuadSink)layers, inLayer: true);
        layers.EndLayer();
        layerDrawn = true;
        return DrawOverCopy(layers, n, view);
    }

    /// <summary>
    /// Marks what must be drawn over the copy: whatever moves (and, when asked, whatever is not in the layer), every
    /// part of the display that the world's effects overlap, and with each of those every picture after it in order
    /// that overlaps it. The board's <paramref name="n"/> items come first, the display's quads after them.
    /// </summary>
    private void Lift(int n, int total, bool notInLayer)
    {
        for (var i = 0; i < total; i++)
        {
            lift[i] = moving[i] || (notInLayer && !member[i]) || (i >= n && (uiOverEffect[i - n] || uiHeld[i - n] || uiChanged[i - n]));
        }

        for (var i = 0; i < total; i++)
        {
            if (!lift[i] || bounds[i].Empty)
            {
                continue;
            }

            for (var j = i + 1; j < total; j++)
            {
                lift[j] = lift[j] || bounds[i].Overlaps(bounds[j]);
            }
        }
    }

    private int DrawOverCopy(ILayerSink layers, int n, Matrix3x2 view)
    {
        layers.DrawLayer();
        DrawPart(layers, 0, n, view, members: false);
        uiStart = n;
        return n;
    }

    /// <summary>The layer's pictures from <paramref name="from"/> on, or those drawn over it, in order, each inside its clip.</summary>
    private void DrawPart(ILayerSink layers, int from, int n, Matrix3x2 view, bool members)
    {
        var sink = (IQuadSink)layers;
        WorldClip? clip = null;
        for (var i = from; i < n; i++)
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

    /// <summary>
    /// Whether the backdrop holds the bottom picture as it is now, so that a copy of it stands for the clear and that
    /// picture; with <paramref name="make"/> it is drawn there when it does not. Only a picture that hides the whole
    /// canvas is worth a texture of the target's size: the picture itself (a screen's background) can then be unloaded.
    /// </summary>
    private bool Backdrop(ILayerSink layers, Matrix3x2 view, Color background, bool make)
    {
        if (world.Count == 0 || world[0] is not { Order: < EffectsOrder, Sprite: not null } item)
        {
            return false;
        }

        var now = KeptItem.Of(item);
        if (backdropDrawn && layers.BackdropFits && now == keptBackdrop && view == backdropView && background == backdropBackground)
        {
            return true;
        }

        backdropDrawn = false;
        if (!make || !Hides(item, view) || !layers.BeginBackdrop(background))
        {
            return false;
        }

        var sink = (IQuadSink)layers;
        DrawSprite(sink, item.Sprite!, item.Matrix * view, item.Color);
        layers.EndBackdrop();
        (keptBackdrop, backdropView, backdropBackground, backdropDrawn) = (now, view, background, true);
        return true;
    }

    /// <summary>Whether a picture, unclipped and opaque, covers the whole canvas.</summary>
    private bool Hides(in WorldItem item, Matrix3x2 view)
    {
        var region = sprites.Region(item.Sprite!);
        if (item.Clip != null || !region.Opaque || region.Round || item.Color.A < 0.999f)
        {
            return false;
        }

        var box = BoundsOf(item, view);
        return box.MinX <= Offset.X && box.MinY <= Offset.Y
            && box.MaxX >= Offset.X + (GameHost.ScreenWidth * Scale) && box.MaxY >= Offset.Y + (GameHost.ScreenHeight * Scale);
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
        Array.Resize(ref uiOverEffect, size);
        Array.Resize(ref uiHeld, size);
        Array.Resize(ref uiChanged, size);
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
        var p0 = ExactMath.Transform(new Vector2(l, t), m);
        var p1 = ExactMath.Transform(new Vector2(r, t), m);
        var p2 = ExactMath.Transform(new Vector2(r, b), m);
        var p3 = ExactMath.Transform(new Vector2(l, b), m);
        return InClip(Bounds.Around(p0, p1, p2, p3), item.Clip, view);
    }

    /// <summary>The part of the box inside the clip, if any: nothing is drawn outside it (the scissor rounds outwards), so a piece still above the board touches nothing on it.</summary>
    private static Bounds InClip(in Bounds box, WorldClip? clip, Matrix3x2 view)
    {
        if (clip == null)
        {
            return box;
        }

        var (x, y, cw, ch) = ClipRect(clip, view);
        return new Bounds(MathF.Max(box.MinX, MathF.Floor(x)), MathF.Max(box.MinY, MathF.Floor(y)), MathF.Min(box.MaxX, MathF.Floor(x) + MathF.Ceiling(cw)), MathF.Min(box.MaxY, MathF.Floor(y) + MathF.Ceiling(ch)));
    }

    private readonly record struct KeptItem(Sprite Sprite, Matrix3x2 Matrix, Color Color, WorldClip? Clip, Vector2 ClipMin, Vector2 ClipMax)
    {
        public static KeptItem Of(in WorldItem item) => new(item.Sprite!, item.Matrix, item.Color, item.Clip, item.Clip?.Min ?? default, item.Clip?.Max ?? default);
    }

    /// <summary>A box in target pixels; touching boxes count as overlapping, since a pixel on the shared edge may belong to either.</summary>
    private readonly record struct Bounds(float MinX, float MinY, float MaxX, float MaxY)
    {
        public bool Empty => MaxX < MinX || MaxY < MinY;

        public bool Overlaps(in Bounds o) => !Empty && !o.Empty && MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;

        public static Bounds Around(Vector2 a, Vector2 b, Vector2 c, Vector2 d) => new(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));

        public Bounds Union(in Bounds o) => o.Empty ? this : Empty ? o : new Bounds(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
    }
}
