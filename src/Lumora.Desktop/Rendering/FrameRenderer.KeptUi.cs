using System.Numerics;
using Lumora.Platform;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// The display over a board (the top bar, its panels and text) mostly stays still too. Its quads are made into a list
/// first; those that stay the same, and that nothing drawn over the copy before them overlaps (an effect, a particle, a
/// moving piece, a moving part of the display), go into the kept layer after the board. The rest is drawn over
/// everything in its order, as before, so the picture is the same.
/// </summary>
public sealed partial class FrameRenderer
{
    private readonly QuadRecorder uiRecorder = new();
    private readonly List<RecordedQuad> keptUi = new();

    /// <summary>Per display quad: an effect overlaps it now; one has since effects began; it has changed since the display last changed its number of quads.</summary>
    private bool[] uiOverEffect = [];
    private bool[] uiHeld = [];
    private bool[] uiChanged = [];

    /// <summary>Bursts near the display, made early to know where they are: their quads, and per world item where its own begin (-1: none) and how many.</summary>
    private readonly QuadRecorder preDrawn = new();
    private WorldClip? preClip;
    private int[] preStart = [];
    private int[] preCount = [];

    /// <summary>Where the display's quads begin in the layer's lists; -1 when this frame's layer holds none of them.</summary>
    private int uiStart = -1;

    private List<RecordedQuad> UiQuads => uiRecorder.Quads;

    /// <summary>Makes the canvases' quads into the list, without drawing or counting them yet.</summary>
    private void RecordUi(Matrix3x2 canvasView)
    {
        uiStart = -1;
        preDrawn.Reset();
        if (preStart.Length < world.Count)
        {
            preStart = new int[Math.Max(world.Count, preStart.Length * 2)];
            preCount = new int[preStart.Length];
        }

        Array.Fill(preStart, -1);
        var quads = QuadCount;
        var pixels = PixelsCovered;
        uiRecorder.Reset();
        DrawCanvases(uiRecorder, canvasView);
        QuadCount = quads;
        PixelsCovered = pixels;
    }

    /// <summary>Draws the listed display quads, those in the layer (<paramref name="inLayer"/>) or the others, each inside its clip.</summary>
    private void DrawUiQuads(IQuadSink sink, bool inLayer)
    {
        var quads = UiQuads;
        (int X, int Y, int W, int H)? clip = null;
        for (var j = 0; j < quads.Count; j++)
        {
            if ((uiStart >= 0 && member[uiStart + j]) != inLayer)
            {
                continue;
            }

            var q = quads[j];
            if (q.Clip != clip)
            {
                if (clip != null)
                {
                    sink.PopClip();
                }

                clip = q.Clip;
                if (clip is var (x, y, w, h))
                {
                    sink.PushClip(x, y, w, h);
                }
            }

            DrawQuad(sink, q);
        }

        if (clip != null)
        {
            sink.PopClip();
        }
    }

    /// <summary>
    /// Compares the display's quads with the last frame's (listed after the board's <paramref name="n"/> items) and
    /// marks those that any of the world's later items (effects, particles: drawn over the copy) overlaps.
    /// </summary>
    private bool CompareUi(int n, Matrix3x2 view, bool viewChanged, float share)
    {
        var quads = UiQuads;
        // A new view (the window resized, the board's items counted anew) starts the display afresh too.
        var reset = quads.Count != keptUi.Count || viewChanged;
        if (reset)
        {
            keptUi.Clear();
        }

        var started = reset;
        for (var j = 0; j < quads.Count; j++)
        {
            var i = n + j;
            var now = quads[j];
            wasMoving[i] = reset || moving[i];
            moving[i] = reset || keptUi[j] != now;
            started |= moving[i] && !wasMoving[i];
            if (reset)
            {
                keptUi.Add(now);
            }
            else
            {
                keptUi[j] = now;
            }

            if (moving[i])
            {
                bounds[i] = BoundsOf(now);
            }

            uiOverEffect[j] = false;
        }

        var display = new Bounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var j = 0; j < quads.Count; j++)
        {
            display = display.Union(bounds[n + j]);
        }

        for (var k = n; k < world.Count && quads.Count > 0; k++)
        {
            var item = world[k];
            var box = item.Sprite != null ? BoundsOf(item, view) : EmitterBounds(item, view);
            if (!box.Overlaps(display))
            {
                continue;
            }

            if (item.Emitter != null)
            {
                // Where a burst can reach is far wider than where its particles are: near the display, where they are.
                // Its quads are made now and drawn from the list in their turn.
                box = PreDraw(k, view, share);
            }

            for (var j = 0; j < quads.Count; j++)
            {
                uiOverEffect[j] |= box.Overlaps(bounds[n + j]);
            }
        }

        // Once an effect has lain over part of the display, that part stays out of the layer while effects play; once
        // part of it has changed (a score, a fading popup), it stays out while the display keeps its number of quads.
        // So a display that changes now and then, or effects coming and going, do not have the layer drawn again and again.
        var effects = world.Count > n;
        for (var j = 0; j < quads.Count; j++)
        {
            uiHeld[j] = effects && !reset && (uiHeld[j] || uiOverEffect[j]);
            uiChanged[j] = !reset && (uiChanged[j] || moving[n + j]);
        }

        return started;
    }

    /// <summary>Makes the burst's quads of this frame into the list of those drawn early; returns the box around them.</summary>
    private Bounds PreDraw(int k, Matrix3x2 view, float share)
    {
        var item = world[k];
        var quads = QuadCount;
        var pixels = PixelsCovered;
        preStart[k] = preDrawn.Quads.Count;
        SwitchClip(preDrawn, ref preClip, item.Clip, view);
        DrawParticles(preDrawn, item.Emitter!, item.Matrix, view, item.Alpha, 1f, share);
        SwitchClip(preDrawn, ref preClip, null, view);
        preCount[k] = preDrawn.Quads.Count - preStart[k];
        QuadCount = quads;
        PixelsCovered = pixels;
        var box = new Bounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var q = preStart[k]; q < preDrawn.Quads.Count; q++)
        {
            box = box.Union(BoundsOf(preDrawn.Quads[q]));
        }

        return box;
    }

    /// <summary>Draws world item <paramref name="k"/>'s particles from the list if they were made early; false if not.</summary>
    private bool DrawPreDrawn(IQuadSink sink, int k)
    {
        if (k >= preStart.Length || preStart[k] < 0)
        {
            return false;
        }

        var quads = preDrawn.Quads;
        for (var q = preStart[k]; q < preStart[k] + preCount[k]; q++)
        {
            // In the clip the world's loop has put in force already.
            DrawQuad(sink, quads[q]);
        }

        return true;
    }

    private void DrawQuad(IQuadSink sink, in RecordedQuad q)
    {
        sink.Quad(q.Texture, q.P0, q.P1, q.P2, q.P3, q.U0, q.V0, q.U1, q.V1, q.Color, q.Opaque);
        QuadCount++;
        PixelsCovered += MathF.Abs(((q.P2.X - q.P0.X) * (q.P3.Y - q.P1.Y)) - ((q.P3.X - q.P1.X) * (q.P2.Y - q.P0.Y))) / 2f;
    }

    private static Bounds BoundsOf(in RecordedQuad q)
    {
        var box = Bounds.Around(q.P0, q.P1, q.P2, q.P3);
        return q.Clip is var (x, y, w, h) ? new Bounds(MathF.Max(box.MinX, x), MathF.Max(box.MinY, y), MathF.Min(box.MaxX, x + w), MathF.Min(box.MaxY, y + h)) : box;
    }

    /// <summary>
    /// Where a burst's particles can be this frame, at the most: as far as the fastest one flies in a lifetime, falling
    /// all the while, plus its start circle and the half diagonal of the largest particle turned any way.
    /// </summary>
    private static Bounds EmitterBounds(in WorldItem item, Matrix3x2 view)
    {
        var cfg = item.Emitter!.Config;
        var life = cfg.Lifetime;
        var size = MathF.Max(MathF.Abs(cfg.SizeStart), MathF.Abs(cfg.SizeEnd)) * 1.25f;
        var reach = cfg.Radius + (MathF.Max(MathF.Abs(cfg.SpeedMin), MathF.Abs(cfg.SpeedMax)) * life)
            + (0.5f * cfg.Gravity.Length() * life * life) + (size * 0.7072f);
        var o = item.Matrix.Translation;
        var a = ExactMath.Transform(o - new Vector2(reach), view);
        var b = ExactMath.Transform(o + new Vector2(reach), view);
        var c = ExactMath.Transform(o + new Vector2(reach, -reach), view);
        var d = ExactMath.Transform(o + new Vector2(-reach, reach), view);
        return InClip(Bounds.Around(a, b, c, d), item.Clip, view);
    }

    /// <summary>One quad of the display as it would have gone to the sink, with the clip (in target pixels) it was drawn in.</summary>
    private readonly record struct RecordedQuad(int Texture, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, float U0, float V0, float U1, float V1, Color Color, bool Opaque, (int X, int Y, int W, int H)? Clip);

    /// <summary>Lists quads instead of drawing them; clips are cut to the one in force, as a sink that draws cuts them.</summary>
    private sealed class QuadRecorder : IQuadSink
    {
        private readonly Stack<(int X, int Y, int W, int H)> clips = new();

        public List<RecordedQuad> Quads { get; } = new();

        public void Reset()
        {
            Quads.Clear();
            clips.Clear();
        }

        public void Clear(Color color)
        {
        }

        public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, Color premultiplied, bool opaque = false) =>
            Quads.Add(new RecordedQuad(texture, p0, p1, p2, p3, u0, v0, u1, v1, premultiplied, opaque, clips.Count > 0 ? clips.Peek() : null));

        public void PushClip(float x, float y, float w, float h) => clips.Push(RaylibSink.CutClip(clips.Count > 0 ? clips.Peek() : null, x, y, w, h));

        public void PopClip()
        {
            if (clips.Count > 0)
            {
                clips.Pop();
            }
        }
    }
}
