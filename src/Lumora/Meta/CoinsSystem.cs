using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>The coin balance.</summary>
public class CoinsSystem : Behaviour
{
}
