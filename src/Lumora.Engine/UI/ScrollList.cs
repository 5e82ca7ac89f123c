using System.Numerics;

namespace Lumora.Platform;

/// <summary>
/// A vertical scroll view over <see cref="CellCount"/> cells of equal height that keeps only as many cell
/// nodes alive as fit in view (plus one), reusing them as the list moves. Cell 0 is at the top.
/// Dragging, the mouse wheel and a fling with inertia scroll it; <see cref="ScrollToCell"/> brings a cell into view.
/// </summary>
public sealed class ScrollList : UiElement, IDragHandler, IScrollHandler, IPointerDownHandler
{
    /// <summary>A fling never starts faster than this, in pixels per second.</summary>
    public const float MaxFlingSpeed = 9000f;

    private readonly List<(SceneNode Node, int Index)> cells = new();
    private readonly Stack<SceneNode> spare = new();
    private float velocity;
    private bool dragging;
    private bool movedThisFrame;
    private float? target;
    private float targetSpeed;
    private float? wheelTarget;

    public ScrollList()
    {
        RaycastTarget = true;
        ClipChildren = true;
    }

    public Func<SceneNode>? CellTemplate { get; set; }

    public int CellCount { get; set; }

    /// <summary>The preferred height of one cell, in pixels.</summary>
    public float CellHeight { get; set; } = 100f;

    /// <summary>Vertical scrolling by the player is switched on (drag, wheel and fling).</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Pixels scrolled per wheel notch; the list glides there rather than jumping.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>How quickly a wheel glide closes in on where it is going, per second.</summary>
    public float WheelSmoothing { get; set; } = 18f;

    /// <summary>Where <see cref="ScrollToCell"/> puts a cell: 0 its top at the top of the view, 0.5 centred, 1 its bottom at the bottom.</summary>
    public float CellAlign { get; set; } = 0.5f;

    /// <summary>Open showing the end of the list rather than its start.</summary>
    public bool StartAtEnd { get; set; }

    /// <summary>Room after the last cell, in pixels, for a footer laid under the cells.</summary>
    public float PaddingBottom { get; set; }

    /// <summary>
    /// How far down the list's top stops, in pixels: what lies above it in the first cells never scrolls into
    /// view (a list whose last entries end partway down a cell).
    /// </summary>
    public float TopLimit { get; set; }

    /// <summary>Holds the cells; its local y is the scroll position (0 shows cell 0 at the top).</summary>
    public SceneNode Content { get; private set; } = null!;

    /// <summary>The content's anchored y: how far the list is scrolled down, in pixels.</summary>
    public float ContentY
    {
        get => Content.LocalPosition.Y - (Size.Y / 2f);
        set
        {
            var p = Content.LocalPosition;
            Content.LocalPosition = new Vector3(p.X, value + (Size.Y / 2f), p.Z);
            Refresh();
        }
    }

    public float MaxContentY => MathF.Max(0f, (CellCount * CellHeight) + PaddingBottom - Size.Y);

    /// <summary>The least the list scrolls to: <see cref="TopLimit"/>, where the list is long enough for it.</summary>
    public float MinContentY => Math.Clamp(TopLimit, 0f, MaxContentY);

    /// <summary>The speed of the list's own glide after a fling, in pixels per second (positive: scrolling down).</summary>
    public float Velocity => velocity;

    /// <summary>The cells alive now, with the index each shows.</summary>
    public IReadOnlyList<(SceneNode Node, int Index)> VisibleCells => cells;

    /// <summary>Scrolls so that cell <paramref name="index"/> sits as <see cref="CellAlign"/> says; a negative speed jumps there at once.</summary>
    public void ScrollToCell(int index, float speed)
    {
        var y = Math.Clamp((index * CellHeight) + (CellAlign * (CellHeight - Size.Y)), MinContentY, MaxContentY);
        velocity = 0f;
        wheelTarget = null;
        if (speed < 0f)
        {
            target = null;
            ContentY = y;
            return;
        }

        target = y;
        targetSpeed = MathF.Max(speed, 1f);
    }

    /// <summary>Throws away every cell and fills the view again (after the cell count or template changed).</summary>
    public void Rebuild()
    {
        foreach (var (node, _) in cells)
        {
            Return(node);
        }

        cells.Clear();
        Refresh();
    }

    /// <summary>A finger on a gliding list stops it, as on a phone.</summary>
    public void OnPointerDown(Vector2 canvasPoint)
    {
        velocity = 0f;
        wheelTarget = null;
    }

    public void OnBeginDrag(Vector2 canvasPoint)
    {
        dragging = Vertical;
        movedThisFrame = false;
        velocity = 0f;
        target = null;
        wheelTarget = null;
    }

    public void OnDrag(Vector2 canvasDelta)
    {
        if (!Vertical || !dragging)
        {
            return;
        }

        // Dragging up moves the content up, towards higher indices.
        var dy = canvasDelta.Y;
        ContentY = Rubber(ContentY + dy);
        var dt = MathF.Max(DeltaTime, 1f / 240f);
        velocity = Math.Clamp((velocity * 0.5f) + ((dy / dt) * 0.5f), -MaxFlingSpeed, MaxFlingSpeed);
        movedThisFrame = true;
    }

    public void OnEndDrag() => dragging = false;

    public void OnScroll(float delta)
    {
        if (!Vertical)
        {
            return;
        }

        target = null;
        velocity = 0f;
        // Notches in quick succession add up; the glide heads for the sum.
        var from = wheelTarget ?? ContentY;
        wheelTarget = Math.Clamp(from - (delta * WheelStep), MinContentY, MaxContentY);
    }

    protected override void OnCreate()
    {
        Content = Node.Find("Content") ?? Node.AddChild(new SceneNode("Content"));
        Content.LocalPosition = new Vector3(0f, Size.Y / 2f, 0f);
    }

    protected override void OnStart()
    {
        if (StartAtEnd)
        {
            ContentY = MaxContentY;
            return;
        }

        Refresh();
    }

    protected override void OnUpdate()
    {
        var dt = DeltaTime;
        if (target is { } goal)
        {
            var y = ContentY;
            var step = targetSpeed * dt;
            ContentY = MathF.Abs(goal - y) <= step ? goal : y + (MathF.Sign(goal - y) * step);
            if (ContentY == goal)
            {
                target = null;
            }

            return;
        }

        if (dragging)
        {
            // A finger that stops before it lets go throws nothing.
            if (!movedThisFrame)
            {
                velocity *= MathF.Exp(-30f * dt);
            }

            movedThisFrame = false;
            return;
        }

        if (!Vertical)
        {
            velocity = 0f;
            wheelTarget = null;
        }

        if (wheelTarget is { } wheel)
        {
            var y = ContentY;
            var next = wheel + ((y - wheel) * MathF.Exp(-WheelSmoothing * dt));
            ContentY = MathF.Abs(next - wheel) < 0.5f ? wheel : next;
            if (ContentY == wheel)
            {
                wheelTarget = null;
            }

            return;
        }

        var current = ContentY;
        var min = MinContentY;
        if (current < min || current > MaxContentY)
        {
            // Spring back from past either end.
            var edge = current < min ? min : MaxContentY;
            var next = edge + ((current - edge) * MathF.Exp(-12f * dt));
            ContentY = MathF.Abs(next - edge) < 0.5f ? edge : next;
            velocity = 0f;
            return;
        }

        if (MathF.Abs(velocity) > 5f)
        {
            ContentY = Rubber(current + (velocity * dt));
            velocity *= MathF.Exp(-3.5f * dt);
        }
        else
        {
            velocity = 0f;
        }
    }

    private float Rubber(float y)
    {
        var max = MaxContentY;
        var min = MinContentY;
        if (y < min)
        {
            return min + ((y - min) * 0.5f);
        }

        return y > max ? max + ((y - max) * 0.5f) : y;
    }

    private void Refresh()
    {
        if (Content == null || Node.Host == null || CellTemplate == null)
        {
            return;
        }

        var top = ContentY;
        var first = Math.Max(0, (int)MathF.Floor(top / CellHeight));
        var last = Math.Min(CellCount - 1, (int)MathF.Floor((top + Size.Y) / CellHeight));
        for (var i = cells.Count - 1; i >= 0; i--)
        {
            var (node, index) = cells[i];
            if (index < first || index > last)
            {
                cells.RemoveAt(i);
                Return(node);
            }
        }

        for (var idx = first; idx <= last; idx++)
        {
            var shown = false;
            foreach (var c in cells)
            {
                if (c.Index == idx)
                {
                    shown = true;
                    break;
                }
            }

            if (!shown)
            {
                Show(idx);
            }
        }
    }

    private void Show(int idx)
    {
        SceneNode node;
        if (spare.Count > 0)
        {
            node = spare.Pop();
            node.SetActive(true);
        }
        else
        {
            node = CellTemplate!();
            node.SetParent(Content);
        }

        node.LocalPosition = new Vector3(0f, -((idx + 0.5f) * CellHeight), 0f);
        cells.Add((node, idx));
        KeepInIndexOrder(node, idx);
        foreach (var cell in node.GetBehavioursInChildren<IScrollCell>(includeInactive: true))
        {
            cell.ScrollCellIndex(idx);
        }
    }

    /// <summary>Cells are drawn in index order, so a cell may reach up over the one above it.</summary>
    private void KeepInIndexOrder(SceneNode node, int idx)
    {
        node.SetAsLastSibling();
        var lower = cells.FindAll(c => c.Index > idx);
        lower.Sort((a, b) => a.Index.CompareTo(b.Index));
        foreach (var c in lower)
        {
            c.Node.SetAsLastSibling();
        }
    }

    private void Return(SceneNode node)
    {
        foreach (var cell in node.GetBehavioursInChildren<IScrollCell>(includeInactive: true))
        {
            cell.ScrollCellReturn();
        }

        node.SetActive(false);
        spare.Push(node);
    }
}
