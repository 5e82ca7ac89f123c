using System.Numerics;

namespace Lumora.Platform;

/// <summary>Told by a recycling scroll list which cell index a reused cell now shows.</summary>
public interface IScrollCell
{
    void ScrollCellIndex(int idx);

    void ScrollCellReturn();
}
