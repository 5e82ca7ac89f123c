using System.Numerics;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>
/// Lines up the active children of its node in one centred row, each taking <see cref="cellWidth"/> times
/// its own scale, so goal lists of any length stay centred as goals are added, hidden or scaled.
/// </summary>
public sealed class RowLayout : Behaviour
{
    public float cellWidth = 100f;
    public float spacing = 10f;

    public void Arrange()
    {
        var active = Node.Children.Where(c => c.ActiveSelf).ToList();
        var widths = active.Select(c => cellWidth * c.LocalScale.X).ToList();
        var total = widths.Sum() + (spacing * Math.Max(0, active.Count - 1));
        var x = -total / 2f;
        for (var i = 0; i < active.Count; i++)
        {
            var p = active[i].LocalPosition;
            active[i].LocalPosition = new Vector3(x + (widths[i] / 2f), p.Y, p.Z);
            x += widths[i] + spacing;
        }
    }

    protected override void OnUpdate() => Arrange();
}
