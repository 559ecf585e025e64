using System.Text.Json.Nodes;
using Durak.Backend.Store;
using Microsoft.Extensions.Logging;

namespace Durak.Backend.Shared;

/// <summary>Brings "config" and "shop_data" of a store up to the seed, for every kind of store.</summary>
internal static class Seeding
{
    /// <summary>
    /// Writes each seed node that is absent, and into one that is present every seed value that is missing from
    /// a record still there (a row lost to damage, or to a flipped bit in its path). Records removed as a whole
    /// stay removed. Rows that cannot be read are logged and removed first. <paramref name="isStoreFault"/> says
    /// which failures of the store leave a node as it is (logged) rather than ending the start.
    /// </summary>
    public static void Apply(Func<TreeTransaction> begin, ILogger logger, Func<Exception, bool> isStoreFault)
    {
        foreach (var (key, value) in SeedData.Load())
        {
            try
            {
                SeedNode(begin, logger, key, value);
            }
            catch (Exception e) when (isStoreFault(e))
            {
                // A store damaged past what its check finds still serves what it can read.
                logger.LogError("Backend node {Path} could not be seeded or repaired: {Error}", key, e.Message);
            }
        }
    }

    private static void SeedNode(Func<TreeTransaction> begin, ILogger logger, string key, JsonNode value)
    {
        var path = DbPath.Parse(key);
        using var transaction = begin();
        var damaged = new List<string>();
        var stored = transaction.Read(path, damaged);
        if (stored is null && damaged.Count == 0)
        {
            transaction.Write(path, value);
            transaction.Commit();
            logger.LogInformation("Seeded backend node {Path}", key);
            return;
        }

        foreach (var row in damaged)
        {
            logger.LogWarning("Backend store row {Path} is unreadable and was removed", TreeTransaction.Printable(row));
            transaction.DeleteRow(row);
        }

        var missing = MissingSeedLeaves(path, stored, value);
        foreach (var (leafPath, json) in missing)
            transaction.Write(DbPath.Parse(leafPath), JsonNode.Parse(json));
        if (damaged.Count == 0 && missing.Count == 0)
            return;
        transaction.Commit();
        if (missing.Count > 0)
            logger.LogWarning("Backend node {Path}: {Count} missing value(s) restored from the seed: {Paths}", key, missing.Count, string.Join(", ", missing.Select(m => m.Key)));
    }

    /// <summary>The seed's leaves that are absent from the stored node while the record holding them is there.</summary>
    private static List<KeyValuePair<string, string>> MissingSeedLeaves(DbPath path, JsonNode? stored, JsonNode seed)
    {
        var leaves = JsonTree.Flatten(path, stored).Select(l => l.Key).ToHashSet(StringComparer.Ordinal);
        var inner = new HashSet<string>(StringComparer.Ordinal);
        foreach (var leaf in leaves)
        {
            for (var cut = leaf.LastIndexOf('/'); cut > 0; cut = leaf.LastIndexOf('/', cut - 1))
                inner.Add(leaf[..cut]);
        }

        return JsonTree.Flatten(path, seed).Where(l =>
        {
            var cut = l.Key.LastIndexOf('/');
            if (leaves.Contains(l.Key) || inner.Contains(l.Key) || cut <= 0 || !inner.Contains(l.Key[..cut]))
                return false;
            // A leaf standing above keeps its place; the seed does not turn it back into a record.
            for (var up = l.Key.LastIndexOf('/', cut - 1); up > 0; up = l.Key.LastIndexOf('/', up - 1))
            {
                if (leaves.Contains(l.Key[..up]))
                    return false;
            }

            return true;
        }).ToList();
    }
}
