using System.Text.Json.Serialization;

namespace Game.Levels;

/// <summary>The level file types' readers and writers made when the game is compiled, so the first
/// level file read at start-up does not wait for them to be made at run time.</summary>
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(string))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
