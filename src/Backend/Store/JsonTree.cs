using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Durak.Backend.Store;

/// <summary>
/// Turns JSON values into leaf rows (path → JSON text of a string, number or boolean) and back.
/// As in a hosted realtime database, null members and empty objects are not stored, arrays are stored
/// under the keys 0..n-1, and a node whose keys are exactly 0..n-1 reads back as an array.
/// </summary>
internal static class JsonTree
{
    public const int MAX_DEPTH = 32;

    public static List<KeyValuePair<string, string>> Flatten(DbPath basePath, JsonNode? value)
    {
        var leaves = new List<KeyValuePair<string, string>>();
        if (value is not null)
            Collect(basePath.Text, value, 0, leaves);
        return leaves;
    }

    private static void Collect(string path, JsonNode node, int depth, List<KeyValuePair<string, string>> leaves)
    {
        if (depth > MAX_DEPTH)
            throw Invalid($"value nested deeper than {MAX_DEPTH} levels at '{path}'");

        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, member) in obj)
                {
                    var problem = DbPath.KeyProblem(key);
                    if (problem is not null)
                        throw Invalid(problem);
                    if (member is not null)
                        Collect(Join(path, key), member, depth + 1, leaves);
                }

                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    if (array[i] is { } element)
                        Collect(Join(path, i.ToString(CultureInfo.InvariantCulture)), element, depth + 1, leaves);
                }

                break;
            case JsonValue leaf:
                leaves.Add(new(path, LeafText(leaf, path)));
                break;
        }
    }

    private static string LeafText(JsonValue leaf, string path)
    {
        var kind = leaf.GetValueKind();
        if (kind is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
            throw Invalid($"unsupported value at '{path}'");
        try
        {
            return leaf.ToJsonString();
        }
        catch (ArgumentException e)
        {
            // NaN and infinities have no JSON form.
            throw Invalid($"value at '{path}' has no JSON form: {e.Message}");
        }
    }

    /// <summary>
    /// Builds the value at <paramref name="basePath"/> from the rows at and below it; null when there are none.
    /// A row whose path or value cannot be read (damaged on disk) is left out and its path added to <paramref name="damaged"/>.
    /// </summary>
    public static JsonNode? Build(DbPath basePath, IEnumerable<KeyValuePair<string, string>> rows, List<string> damaged)
    {
        var root = new TreeNode();
        var skip = basePath.Segments.Count;
        foreach (var (path, json) in rows)
        {
            var segments = path.Length == 0 ? [] : path.Split('/');
            if (segments.Length < skip || segments.Any(s => DbPath.KeyProblem(s) is not null) || ReadLeaf(json) is not { } leaf)
            {
                damaged.Add(path);
                continue;
            }

            var node = root;
            for (var i = skip; i < segments.Length; i++)
            {
                node.Children ??= new SortedDictionary<string, TreeNode>(NaturalKeyComparer.Instance);
                if (!node.Children.TryGetValue(segments[i], out var child))
                {
                    child = new TreeNode();
                    node.Children.Add(segments[i], child);
                }

                node = child;
            }

            node.Leaf = leaf;
        }

        return root.Leaf is null && root.Children is null ? null : root.ToJson();
    }

    /// <summary>The stored leaf text as a value, or null when it is not a string, number or boolean.</summary>
    private static JsonValue? ReadLeaf(string json)
    {
        try
        {
            return JsonNode.Parse(json) is JsonValue value
                && value.GetValueKind() is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False
                ? value
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Join(string path, string key) => path.Length == 0 ? key : path + "/" + key;

    private static BackendException Invalid(string message) =>
        new(BackendErrorCode.InvalidArgument, "Invalid value: " + message);

    private sealed class TreeNode
    {
        public JsonValue? Leaf;
        public SortedDictionary<string, TreeNode>? Children;

        public JsonNode? ToJson()
        {
            if (Children is null)
                return Leaf;

            if (IsArray(Children))
            {
                var array = new JsonArray();
                foreach (var child in Children.Values)
                    array.Add(child.ToJson());
                return array;
            }

            var obj = new JsonObject();
            foreach (var (key, child) in Children)
                obj[key] = child.ToJson();
            return obj;
        }

        // The natural order already sorts integer keys numerically, so 0..n-1 appear in place.
        private static bool IsArray(SortedDictionary<string, TreeNode> children)
        {
            var expected = 0;
            foreach (var key in children.Keys)
            {
                if (key != expected.ToString(CultureInfo.InvariantCulture))
                    return false;
                expected++;
            }

            return true;
        }
    }
}
