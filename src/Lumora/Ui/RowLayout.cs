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
        var children = Node.Children;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                total += cellWidth * children[i].LocalScale.X;
                count++;
            }
        }

        var x = -(total + (spacing * Math.Max(0, count - 1))) / 2f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
            {
                continue;
            }

            var width = cellWidth * child.LocalScale.X;
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(x + (width / 2f), p.Y, p.Z);
            x += width + spacing;
        }
    }

    protected override void OnUpdate() => Arrange();
}
