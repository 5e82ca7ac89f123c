using System.Diagnostics.CodeAnalysis;
using Lumora.Board;

namespace Lumora.Meta;

public partial class LevelScene
{
    public const int MAX_LEVEL = 375;
    public const int MAX_PAGE_INDEX = 19;

    /// <summary>
    /// The level file of a level number; when none exists, the file of (number mod 50) + 20 plays instead.
    /// The record's id is whatever its file holds.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static Level getLevelDataId(int levelId)
    {
        var path = "Levels/" + levelId;
        if (!FileUtils.FileExists(path))
        {
            path = "Levels/" + ((levelId % 50) + 20);
        }

        var level = FileUtils.LoadJsonFile<Level>(new GameJsonReader(), path);
        LevelCheck.Validate(level, Platform.GameHost.RequireCurrent().Resources.Describe(path));
        return level;
    }
}
