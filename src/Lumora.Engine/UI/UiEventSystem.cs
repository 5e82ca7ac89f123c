/*
 * Turns the host's pointer and wheel state into calls on UI handlers. Process hit-tests the
 * canvases, then climbs from the element hit to the nearest active handler of the kind needed,
 * going no higher than the canvas. A gesture spans several Process calls, so its targets, points
 * and dragging flag persist between them, and release clears the targets and flag. Canvases join
 * and leave the list as they are enabled and disabled.
 */
using System.Numerics;

namespace Lumora.Platform;

/// <summary>
/// Delivers the primary pointer to UI: the element under it is the topmost raycast target; a press and
/// a release over the same handler make a click, unless the pointer was dragged between them.
/// </summary>
public sealed class UiEventSystem
{
    /// <summary>
    /// Canvas pixels, measured straight from the press point: a move of (8, 8), about 11.3, is
    /// still a press, while (9, 8), about 12.04, starts a drag.
    /// </summary>
    public const float DragThreshold = 12f;
    private readonly GameHost host;
    private readonly List<Canvas> canvases = new();
    private long registrations;
    private Behaviour? pressTarget;
    private Behaviour? dragTarget;
    private Vector2 pressPoint;
    private Vector2 lastPoint;
    private bool dragging;

    internal UiEventSystem(GameHost host)
    {
        this.host = host;
    }

    /// <summary>Live canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Whether the pointer is over any UI element that catches it.</summary>
    public bool IsPointerOverUi => HitTest(ToCanvas(host.Input.PointerPosition)) != null;

    /// <summary>
    /// Moves the origin from the top left to the centre and flips y: on a 1000 by 600 screen, (0,
    /// 0) becomes (-500, 300).
    /// </summary>
    public static Vector2 ToCanvas(Vector2 screen) =>
        new(screen.X - (GameHost.ScreenWidth / 2f), (GameHost.ScreenHeight / 2f) - screen.Y);

    /// <summary>The topmost raycast target under a canvas point.</summary>
    public UiElement? HitTest(Vector2 canvasPoint)
    {
        // Canvases are visited in drawing order and a later hit overwrites an earlier one, so the
        // last drawn wins.
        UiElement? hit = null;
        foreach (var canvas in canvases)
        {
            Visit(canvas.Node, canvasPoint, ref hit);
        }

        return hit;
    }

    internal void AddCanvas(Canvas c)
    {
        c.Registration = registrations++;
        canvases.Add(c);
        // List.Sort is not stable, so equal sort orders are settled by registration number; a
        // canvas enabled again gets a new number and lands above its equals.
        canvases.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Registration.CompareTo(b.Registration));
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void Process()
    {
        var input = host.Input;
        var point = ToCanvas(input.PointerPosition);
        if (input.Wheel != 0f)
        {
            var under = HitTest(point);
            if (under != null)
            {
                Find<IScrollHandler>(under.Node)?.OnScroll(input.Wheel);
            }
        }

        if (input.PointerDown)
        {
            var under = HitTest(point);
            pressPoint = point;
            lastPoint = point;
            dragging = false;
            // Click and drag handlers are searched for separately, so a button inside a scroll
            // list can hold the press while the list holds the drag.
            pressTarget = under == null ? null : Find<IPointerClickHandler>(under.Node) as Behaviour;
            dragTarget = under == null ? null : Find<IDragHandler>(under.Node) as Behaviour;
            if (under != null)
            {
                Find<IPointerDownHandler>(under.Node)?.OnPointerDown(point);
            }
        }

        if (input.PointerHeld && dragTarget != null)
        {
            // The first OnDrag follows in the same call but carries only the movement since the
            // previous call: moves of 5 then 8 pixels in a line begin the drag at 13 and deliver
            // 8.
            if (!dragging && Vector2.Distance(point, pressPoint) >= DragThreshold && Alive(dragTarget))
            {
                dragging = true;
                ((IDragHandler)dragTarget).OnBeginDrag(point);
            }

            if (dragging && point != lastPoint && Alive(dragTarget))
            {
                ((IDragHandler)dragTarget).OnDrag(point - lastPoint);
            }
        }

        // Must come after the drag step, which needs the previous point for its delta.
        lastPoint = point;
        if (input.PointerUp)
        {
            var under = HitTest(point);
            if (under != null)
            {
                Find<IPointerUpHandler>(under.Node)?.OnPointerUp(point);
            }

            // A drag with a live target ends here instead of clicking. Otherwise the handler is
            // looked up again from the release point, so pressing one child of a button and
            // releasing over another still clicks.
            if (dragging && dragTarget != null && Alive(dragTarget))
            {
                ((IDragHandler)dragTarget).OnEndDrag();
            }
            else if (pressTarget != null && under != null && Alive(pressTarget) && Find<IPointerClickHandler>(under.Node) == pressTarget)
            {
                ((IPointerClickHandler)pressTarget).OnPointerClick();
            }

            pressTarget = null;
            dragTarget = null;
            dragging = false;
        }
    }

    /// <summary>
    /// Targets are remembered across calls, and the node may have been disabled or destroyed since
    /// the press.
    /// </summary>
    private static bool Alive(Behaviour b) => b.IsActiveAndEnabled && !b.Node.IsDestroyed;

    private static T? Find<T>(SceneNode node)
        where T : class
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var behaviours = n.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is T t && behaviours[i].IsActiveAndEnabled)
                {
                    return t;
                }
            }

            // Checked after the node's own behaviours, so a handler on the canvas node itself is
            // still found.
            if (n.GetBehaviour<Canvas>() != null)
            {
                break;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks parents before children and siblings in order, overwriting the hit, so a child beats
    /// its parent and a later sibling an earlier one. An inactive node or a group that does not
    /// block raycasts drops its whole subtree.
    /// </summary>
    private static void Visit(SceneNode node, Vector2 point, ref UiElement? hit)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        var group = node.GetBehaviour<UiGroup>();
        if (group != null && !group.BlocksRaycasts)
        {
            return;
        }

        var element = node.GetBehaviour<UiElement>();
        // Only a target or a clip asks where the point is: most elements are pictures and text.
        if (element is { IsActiveAndEnabled: true } && (element.RaycastTarget || element.ClipChildren))
        {
            var inside = element.ContainsCanvasPoint(point);
            if (element.RaycastTarget && inside)
            {
                hit = element;
            }

            // Without clipping the walk goes on, so children reaching outside their parent's
            // rectangle can still be hit.
            if (element.ClipChildren && !inside)
            {
                return;
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], point, ref hit);
        }
    }
}
