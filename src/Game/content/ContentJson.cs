using System.Text.Json;
using System.Text.Json.Serialization;

namespace Popforge.Game;

/// <summary>
/// The content tables' JSON readers, made when the game is compiled instead of found by reflection at start-up.
/// The same rules as the engine's <see cref="Popforge.Platform.Content.Json.Options"/>: public fields and properties under their
/// own names, strict numbers, no comments or trailing commas.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Disallow,
    AllowTrailingCommas = false,
    NumberHandling = JsonNumberHandling.Strict,
    GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(GameTable))]
[JsonSerializable(typeof(WeaponTable))]
[JsonSerializable(typeof(BalloonTable))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(FeelTable))]
[JsonSerializable(typeof(TutorialTable))]
[JsonSerializable(typeof(SoundTable))]
public sealed partial class ContentJson : JsonSerializerContext
{
}
