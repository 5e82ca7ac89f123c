using System.Text.Json.Serialization;
using Lumora.Flow;

namespace Lumora.Board;

/// <summary>
/// The reading plans of the records the game's files hold, made when the game is built rather than by
/// reflection at the first read (that cost a start more than the files themselves). The subclasses are listed
/// so that a "$type" tag has a plan to map onto; which tags are allowed is still the reader's list.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Level))]
[JsonSerializable(typeof(GameConfiguration))]
[JsonSerializable(typeof(CandyTile))]
[JsonSerializable(typeof(SpecialCandyTile))]
[JsonSerializable(typeof(SpecialBlockTile))]
[JsonSerializable(typeof(CollectableTile))]
[JsonSerializable(typeof(HoleTile))]
[JsonSerializable(typeof(ReachScoreGoal))]
[JsonSerializable(typeof(CollectCandyGoal))]
[JsonSerializable(typeof(CollectElementGoal))]
[JsonSerializable(typeof(CollectSpecialBlockGoal))]
[JsonSerializable(typeof(CollectCollectableGoal))]
[JsonSerializable(typeof(DestroyAllChocolateGoal))]
[JsonSerializable(typeof(TileScore))]
[JsonSerializable(typeof(ElementScore))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
}
