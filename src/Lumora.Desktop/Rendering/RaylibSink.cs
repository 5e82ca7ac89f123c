using System.Buffers;
using System.Numerics;
using Raylib_cs;
using GameColor = Lumora.Platform.Color;

namespace Lumora.Desktop.Rendering;

/// <summary>Draws quads through raylib's batch, with premultiplied alpha; keeps the textures by id.</summary>
public sealed unsafe class RaylibSink : IShapeSink, ILayerSink
{
    private RenderTexture2D layer;
    private bool hasLayer;
    private RenderTexture2D backdrop;
    private bool hasBackdrop;
    private bool noLayer;

    /// <summary>What is drawn into now: 0 the target, 1 the kept layer, 2 the backdrop.</summary>
    private int into;

    /// <summary>The textures the backdrop was drawn from, and the frame it was drawn and last copied in.</summary>
    private readonly List<int> backdropSources = new();
    private int backdropDrawnIn = -1;
    private int backdropCopiedIn = -1;
    private int layerCopiedIn = -1;
    private readonly List<Texture2D> textures = new();

    /// <summary>For each texture not yet on the GPU, where its bytes come from when it is first drawn.</summary>
    private readonly List<Func<IMemoryOwner<byte>>?> pending = new();

    /// <summary>For each texture that can be had again once unloaded, where its bytes come from.</summary>
    private readonly List<Func<IMemoryOwner<byte>>?> sources = new();

    /// <summary>The frame each texture was last drawn in.</summary>
    private readonly List<int> drawnIn = new();
    private int frame;
    private readonly Stack<(int X, int Y, int W, int H)> clips = new();
    private int openTexture = -1;
    private bool blendOff;
    private int runs;

    /// <summary>Where the logical canvas lies in the target, in target pixels (the rest is letterbox).</summary>
    public (float X, float Y, float W, float H) CanvasRect { get; set; }

    /// <summary>The texture frames are drawn into instead of the window (a screenshot), or none.</summary>
    public RenderTexture2D? Target { get; set; }

    public bool LayerFits => hasLayer && Fits(layer);

    public bool BackdropFits => hasBackdrop && Fits(backdrop);

    public bool LayerAtOnce => Target != null;

    private int TargetWidth => Target?.Texture.Width ?? Raylib.GetRenderWidth();

    private int TargetHeight => Target?.Texture.Height ?? Raylib.GetRenderHeight();

    private bool Fits(RenderTexture2D kept) => kept.Texture.Width == TargetWidth && kept.Texture.Height == TargetHeight;

    public bool BeginLayer(GameColor background) => Begin(ref layer, ref hasLayer, 1, background);

    public void EndLayer() => End();

    public void DrawLayer()
    {
        layerCopiedIn = frame;
        CopyOver(layer);
    }

    public bool BeginBackdrop(GameColor background)
    {
        if (!Begin(ref backdrop, ref hasBackdrop, 2, background))
        {
            return false;
        }

        backdropSources.Clear();
        return true;
    }

    public void EndBackdrop()
    {
        End();
        backdropDrawnIn = frame;
    }

    public void DrawBackdrop()
    {
        backdropCopiedIn = frame;
        CopyOver(backdrop);
    }

    /// <summary>Sends the following quads into a kept texture of the target's size (made or made again as needed), cleared.</summary>
    private bool Begin(ref RenderTexture2D kept, ref bool has, int which, GameColor background)
    {
        if (noLayer)
        {
            return false;
        }

        if (!has || !Fits(kept))
        {
            Drop(ref kept, ref has);
            kept = ColorOnlyTarget(TargetWidth, TargetHeight);
            has = kept.Id != 0;
            if (!has)
            {
                // The driver has no render textures to spare: draw every frame whole, as without a layer.
                noLayer = true;
                return false;
            }
        }

        Flush();
        Rlgl.DrawRenderBatchActive();
        if (into == 0 && Target != null)
        {
            Raylib.EndTextureMode();
        }

        Raylib.BeginTextureMode(kept);
        into = which;
        Clear(background);
        return true;
    }

    private void End()
    {
        Flush();
        Raylib.EndTextureMode();
        into = 0;
        if (Target is { } target)
        {
            Raylib.BeginTextureMode(target);
        }
    }

    /// <summary>Copies a kept texture over the whole of what is drawn into now, unblended.</summary>
    private void CopyOver(RenderTexture2D kept)
    {
        Flush();
        if (FramebufferCopy.Available)
        {
            Rlgl.DrawRenderBatchActive();
            var to = into == 1 ? layer.Id : Target?.Id ?? 0;
            FramebufferCopy.Copy(kept.Id, to, kept.Texture.Width, kept.Texture.Height);
            return;
        }

        SetBlendOff(true);
        float w = kept.Texture.Width;
        float h = kept.Texture.Height;
        Rlgl.SetTexture(kept.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        FastRlgl.Color4ub(255, 255, 255, 255);
        // A render texture lies upside down; texel centres land on pixel centres, so the copy is exact.
        FastRlgl.Vertex(0f, 1f, 0f, 0f);
        FastRlgl.Vertex(0f, 0f, 0f, h);
        FastRlgl.Vertex(1f, 0f, w, h);
        FastRlgl.Vertex(1f, 1f, w, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A render texture without raylib's depth buffer: nothing drawn in 2D tests depth, and the buffer costs as much
    /// memory as the colour (1.4 MB in the default window). An Id of 0 when the driver cannot make one.
    /// </summary>
    private static RenderTexture2D ColorOnlyTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return target;
        }

        Rlgl.EnableFramebuffer(target.Id);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (color == 0 || !complete)
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }

        return target;
    }

    private static void Drop(ref RenderTexture2D kept, ref bool has)
    {
        if (has)
        {
            Raylib.UnloadRenderTexture(kept);
            has = false;
        }
    }

    /// <summary>A white texel, for flat rectangles such as the canvas background.</summary>
    public int WhiteTexture { get; private set; } = -1;

    public int Add(Texture2D texture)
    {
        textures.Add(texture);
        pending.Add(null);
        sources.Add(null);
        drawnIn.Add(frame);
        return textures.Count - 1;
    }

    /// <summary>Uploads a premultiplied picture as a bilinear-filtered texture.</summary>
    public int Upload(int width, int height, ReadOnlySpan<byte> rgba) => Add(Load(width, height, rgba));

    /// <summary>A premultiplied picture that is uploaded when first drawn (see <see cref="TextureReserve"/>).</summary>
    public int Reserve(int width, int height, Func<IMemoryOwner<byte>> rgba)
    {
        var id = Add(new Texture2D { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        pending[id] = rgba;
        sources[id] = rgba;
        return id;
    }

    private static Texture2D Load(int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private void LoadPending(int texture)
    {
        if (pending[texture] is not { } bytes)
        {
            return;
        }

        pending[texture] = null;
        var t = textures[texture];
        using var rgba = bytes();
        textures[texture] = Load(t.Width, t.Height, rgba.Memory.Span);
    }

    public void CreateWhite()
    {
        // Opaque white is the same premultiplied; made here, not painted, so that a start compiles no painter.
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        WhiteTexture = Upload(4, 4, white);
    }

    public void Unload()
    {
        foreach (var t in textures)
        {
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }

        textures.Clear();
        pending.Clear();
        sources.Clear();
        drawnIn.Clear();
        Drop(ref layer, ref hasLayer);
        Drop(ref backdrop, ref hasBackdrop);
    }

    public void Clear(GameColor color)
    {
        Flush();
        var c = FrameRenderer.Premultiply(color, 1f);
        Raylib.ClearBackground(new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255));
        // The letterbox bars, when the window's shape leaves any, are black.
        var (x, y, w, h) = CanvasRect;
        var right = x + w;
        var bottom = y + h;
        var tw = TargetWidth;
        var th = TargetHeight;
        if (x >= 1f)
        {
            Bar(0, 0, x, th);
            Bar(right, 0, tw - right, th);
        }

        if (y >= 1f)
        {
            Bar(0, 0, tw, y);
            Bar(0, bottom, tw, th - bottom);
        }
    }

    public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u0, float v0, float u1, float v1, GameColor c, bool opaque = false)
    {
        if (!Open(texture, opaque))
        {
            return;
        }

        FastRlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        // raylib's quads wind counter-clockwise: top left, bottom left, bottom right, top right.
        FastRlgl.Vertex(u0, v0, p0.X, p0.Y);
        FastRlgl.Vertex(u0, v1, p3.X, p3.Y);
        FastRlgl.Vertex(u1, v1, p2.X, p2.Y);
        FastRlgl.Vertex(u1, v0, p1.X, p1.Y);
    }

    public void Quad(int texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, GameColor c)
    {
        if (!Open(texture, opaque: false))
        {
            return;
        }

        FastRlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        FastRlgl.Vertex(t0.X, t0.Y, p0.X, p0.Y);
        FastRlgl.Vertex(t3.X, t3.Y, p3.X, p3.Y);
        FastRlgl.Vertex(t2.X, t2.Y, p2.X, p2.Y);
        FastRlgl.Vertex(t1.X, t1.Y, p1.X, p1.Y);
    }

    /// <summary>Readies a run of quads on the texture, blended or not; false for a texture that is not there.</summary>
    private bool Open(int texture, bool opaque)
    {
        if ((uint)texture >= (uint)textures.Count)
        {
            return false;
        }

        // A software rasteriser pays for reading back every blended pixel; a full-screen background needs none of that.
        SetBlendOff(opaque);

        // One Begin for a run of quads on the same texture; raylib splits the run itself when its buffer fills.
        if (texture != openTexture)
        {
            Flush();
            LoadPending(texture);
            if (into == 2)
            {
                backdropSources.Add(texture);
            }
            else
            {
                drawnIn[texture] = frame;
            }

            Rlgl.SetTexture(textures[texture].Id);
            Rlgl.Begin((int)DrawMode.Quads);
            openTexture = texture;
            runs++;
        }

        return true;
    }

    /// <summary>Closes the open run of quads; done before anything else touches raylib's state.</summary>
    public void Flush()
    {
        if (openTexture < 0)
        {
            return;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        openTexture = -1;
    }

    /// <summary>Runs of quads the last frame began (each a change of texture, blending or clip), for the benchmark's report.</summary>
    public int LastFrameRuns { get; private set; }

    /// <summary>Frames ended so far.</summary>
    public int Frame => frame;

    /// <summary>
    /// Unloads every texture that can be had again and has not been drawn since frame <paramref name="since"/> (a
    /// screen's first), or not since the backdrop was drawn from it: it is loaded again from its source when next
    /// drawn. A kept layer or backdrop not copied since then goes too. Returns the bytes let go.
    /// </summary>
    public long Unused(int since)
    {
        long freed = 0;
        for (var t = 0; t < textures.Count; t++)
        {
            var inBackdrop = drawnIn[t] < backdropDrawnIn && backdropCopiedIn >= since && backdropSources.Contains(t);
            if (sources[t] is not { } source || pending[t] != null || (drawnIn[t] >= since && !inBackdrop) || textures[t].Id == 0)
            {
                continue;
            }

            var tex = textures[t];
            Raylib.UnloadTexture(tex);
            textures[t] = new Texture2D { Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            pending[t] = source;
            freed += (long)tex.Width * tex.Height * 4;
        }

        freed += Unused(ref layer, ref hasLayer, layerCopiedIn, since) + Unused(ref backdrop, ref hasBackdrop, backdropCopiedIn, since);
        return freed;
    }

    private static long Unused(ref RenderTexture2D kept, ref bool has, int copiedIn, int since)
    {
        if (!has || copiedIn >= since)
        {
            return 0;
        }

        long bytes = (long)kept.Texture.Width * kept.Texture.Height * 4;
        Drop(ref kept, ref has);
        return bytes;
    }

    /// <summary>Ends the frame's drawing with blending back on, as raylib expects it.</summary>
    public void EndFrame()
    {
        frame++;
        Flush();
        LastFrameRuns = runs;
        runs = 0;
        if (blendOff)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            blendOff = false;
        }
    }

    public void PushClip(float x, float y, float w, float h)
    {
        var r = CutClip(clips.Count > 0 ? clips.Peek() : null, x, y, w, h);
        Flush();
        clips.Push(r);
        Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    /// <summary>The scissor a clip comes to: its rectangle rounded outwards to whole pixels, cut to the one in force.</summary>
    internal static (int X, int Y, int W, int H) CutClip((int X, int Y, int W, int H)? outer, float x, float y, float w, float h)
    {
        var r = ((int)MathF.Floor(x), (int)MathF.Floor(y), (int)MathF.Ceiling(w), (int)MathF.Ceiling(h));
        if (outer is var (px, py, pw, ph))
        {
            var x0 = Math.Max(px, r.Item1);
            var y0 = Math.Max(py, r.Item2);
            var x1 = Math.Min(px + pw, r.Item1 + r.Item3);
            var y1 = Math.Min(py + ph, r.Item2 + r.Item4);
            r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        return r;
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        Flush();
        clips.Pop();
        if (clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            var (x, y, w, h) = clips.Peek();
            Raylib.BeginScissorMode(x, y, w, h);
        }
    }

    private void SetBlendOff(bool off)
    {
        if (off == blendOff)
        {
            return;
        }

        Flush();
        Rlgl.DrawRenderBatchActive();
        if (off)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
        }

        blendOff = off;
    }

    private void Bar(float x, float y, float w, float h)
    {
        if (w >= 1f && h >= 1f)
        {
            Quad(WhiteTexture, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), 0.5f, 0.5f, 0.5f, 0.5f, new GameColor(0f, 0f, 0f, 1f));
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
