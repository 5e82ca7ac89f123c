namespace Lumora.LevelTool;

/// <summary>A board silhouette: which cells are part of the board. Every shape here is mirrored left to right.</summary>
public sealed class Mask
{
    public Mask(int width, int height)
    {
        Width = width;
        Height = height;
        Open = Enumerable.Repeat(true, width * height).ToArray();
    }

    public int Width { get; }

    public int Height { get; }

    public bool[] Open { get; }

    public bool this[int x, int y]
    {
        get => x >= 0 && y >= 0 && x < Width && y < Height && Open[x + y * Width];
        set => Open[x + y * Width] = value;
    }

    /// <summary>Cuts a cell and its mirror image.</summary>
    public Mask Cut(int x, int y)
    {
        this[x, y] = false;
        this[Width - 1 - x, y] = false;
        return this;
    }

    public Mask CutRect(int x0, int y0, int w, int h)
    {
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                Cut(x, y);
            }
        }

        return this;
    }

    /// <summary>Whether the cell can take part in a line of three along its row or column.</summary>
    public bool InLine(int x, int y)
    {
        for (var s = -2; s <= 0; s++)
        {
            if ((this[x + s, y] && this[x + s + 1, y] && this[x + s + 2, y]) || (this[x, y + s] && this[x, y + s + 1] && this[x, y + s + 2]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Closes cells that no line can reach, so a carved shape never leaves dead cells.</summary>
    public Mask Tidy()
    {
        bool changed;
        do
        {
            changed = false;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    if (this[x, y] && !InLine(x, y))
                    {
                        Cut(x, y);
                        changed = true;
                    }
                }
            }
        }
        while (changed);
        return this;
    }

    public int Count => Open.Count(o => o);
}
