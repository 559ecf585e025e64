using System.Text.Json;
using System.Text.Json.Serialization;

namespace Durak.Online;

/// <summary>The messages as JSON text, by generated code, so the native build needs no reflection.</summary>
public static class OnlineJson
{
    public static string Write(TableMessage message) => JsonSerializer.Serialize(message, OnlineJsonContext.Default.TableMessage);

    public static string Write(ClientMessage message) => JsonSerializer.Serialize(message, OnlineJsonContext.Default.ClientMessage);

    /// <exception cref="JsonException">The text is not a table message.</exception>
    public static TableMessage ReadTableMessage(string json) =>
        JsonSerializer.Deserialize(json, OnlineJsonContext.Default.TableMessage) ?? throw new JsonException("null message");

    /// <exception cref="JsonException">The text is not a client message.</exception>
    public static ClientMessage ReadClientMessage(string json) =>
        JsonSerializer.Deserialize(json, OnlineJsonContext.Default.ClientMessage) ?? throw new JsonException("null message");
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    UseStringEnumConverter = true,
    Converters = [typeof(CardJsonConverter)])]
[JsonSerializable(typeof(TableMessage))]
[JsonSerializable(typeof(ClientMessage))]
internal sealed partial class OnlineJsonContext : JsonSerializerContext;
