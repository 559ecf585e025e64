using System.Text.Json;
using System.Text.Json.Serialization;
using BaseDurak.UI;
using Data.Shop;

namespace Durak.Game.ServerData;

/// <summary>
/// The backend's and the resources' records as stored: members by exact name, a missing member keeps its
/// zero value, enumerations by number or member name, numbers also from their text. Generated at build
/// time, so the native build reads them without reflection.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = false,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(League))]
[JsonSerializable(typeof(DailyChestRewardsData.ChestReward))]
[JsonSerializable(typeof(ShopItem))]
[JsonSerializable(typeof(List<NameWithChance>))]
[JsonSerializable(typeof(List<EmojiFrequiency>))]
public sealed partial class ServerRecordsJson : JsonSerializerContext;

/// <summary>What the game keeps in its own settings file: the match options (public fields) and lists of numbers.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GameSettings))]
[JsonSerializable(typeof(int[]))]
public sealed partial class StoredJson : JsonSerializerContext;
