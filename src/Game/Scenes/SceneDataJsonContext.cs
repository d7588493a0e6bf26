using System.Text.Json.Serialization;

namespace Game.Scenes;

/// <summary>The readers of the scenes' data files, made when the game is compiled, so reading them at
/// start-up does not wait for readers to be made by reflection first.</summary>
[JsonSerializable(typeof(MainSceneData))]
[JsonSerializable(typeof(ShopData))]
internal sealed partial class SceneDataJsonContext : JsonSerializerContext;
