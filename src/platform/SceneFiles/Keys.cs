namespace Tallowind.Platform.SceneFiles;

/// <summary>Checks the keys of a JSON object against the ones a place in a file allows.</summary>
internal static class Keys
{
    /// <summary>Reports every key of <paramref name="node"/> that is not in <paramref name="allowed"/>; keys starting with '$' are left to editors.</summary>
    public static void Check(JsonNode node, string[] allowed, ErrorSink errors, string objectPath, string component = "", string field = "")
    {
        foreach (JsonProperty p in node.Properties)
        {
            if (p.Name.StartsWith('$') || Array.IndexOf(allowed, p.Name) >= 0) continue;
            string near = Nearest(p.Name, allowed);
            errors.Add(ErrorPlace.OfName(p, node),
                $"expected a key among {string.Join(", ", allowed)}, found \"{p.Name}\"" + (near.Length > 0 ? $" (did you mean \"{near}\"?)" : ""),
                objectPath, component, field);
        }
    }

    public static string Nearest(string name, IEnumerable<string> candidates)
    {
        string best = "";
        int bestDistance = 3;
        foreach (string c in candidates)
        {
            int d = EditDistance.Between(name, c, bestDistance);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }
}
