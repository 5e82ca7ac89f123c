using Lumora.Ui;

namespace Lumora.Meta;

/// <summary>The level map screen.</summary>
public partial class LevelScene : BaseScene
{
}
