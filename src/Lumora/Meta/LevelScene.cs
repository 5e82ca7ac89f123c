using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>The level map screen.</summary>
public partial class LevelScene : Behaviour
{
}
