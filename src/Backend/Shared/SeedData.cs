/*
 * Parses the seed JSON embedded in the assembly, one resource per name in Nodes, lazily and anew
 * on each enumeration of Load, so callers do not share trees.
 */
using System.Text.Json.Nodes;

namespace Durak.Backend.Shared;

/// <summary>The initial "config" and "shop_data", embedded from the seed folder so every host finds them.</summary>
internal static class SeedData
{
    public static readonly string[] Nodes = ["config", "shop_data"];

    public static IEnumerable<(string Path, JsonNode Value)> Load()
    {
        foreach (var node in Nodes)
            yield return (node, Read(node));
    }

    public static JsonNode Read(string node)
    {
        var name = $"Durak.Backend.seed.{node}.json";
        using var stream = typeof(SeedData).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"Seed resource {name} is missing from the assembly");
        // Parse returns null for the JSON literal null, which is refused here. Seeding.Apply
        // enumerates Load outside its try, so a failure here is not filtered by isStoreFault.
        return JsonNode.Parse(stream, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })
            ?? throw new InvalidOperationException($"Seed resource {name} is empty");
    }
}
