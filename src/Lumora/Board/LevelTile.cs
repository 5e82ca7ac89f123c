using System.Diagnostics.CodeAnalysis;

namespace Lumora.Board;

/// <summary>
/// A level file's record of one cell. While the level is played, <see cref="elementType"/> is the cell's
/// live overlay: destroying an overlay rewrites it, so it always names what the cell carries now.
/// </summary>
public class LevelTile
{
    public ElementType elementType = ElementType.None;

    /// <summary>A record of its own with the same values (a cell's record holds only values).</summary>
    public LevelTile Copy() => (LevelTile)MemberwiseClone();

    /// <summary>Ice or frozen: the piece on the cell cannot be moved by the player.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public bool isHardElement() => elementType is ElementType.Ice or ElementType.Frozen;

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public bool isForzen() => elementType == ElementType.Frozen;

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public bool checkElement(ElementType nType) => elementType == nType;
}
