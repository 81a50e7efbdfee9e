// Deployment settings: ad ids, store links, plug-in class names. The game registers every key
// with its built-in value; a JSON file of string values (the user's config folder, or one named
// on the command line) may override them. A bad file or entry never stops the game: it is named
// in the log and the built-in value stays.
using System.Text.Json;

namespace Velmo.Platform.Settings;

public static class DeploymentSettings
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

    /// <summary>Registers the built-in values; a key registered again takes the new value.</summary>
    public static void SetDefaults(IEnumerable<KeyValuePair<string, string>> defaults)
    {
        lock (Gate)
            foreach (var (k, v) in defaults) Defaults[k] = v;
    }

    /// <summary>The value of a registered key: the file's if it gave one, else the built-in one.</summary>
    public static string Get(string key)
    {
        lock (Gate)
        {
            if (Overrides.TryGetValue(key, out var v)) return v;
            if (Defaults.TryGetValue(key, out v)) return v;
        }
        throw new KeyNotFoundException($"No deployment setting \"{key}\" is registered.");
    }

    public static bool IsOverridden(string key)
    {
        lock (Gate) return Overrides.ContainsKey(key);
    }

    /// <summary>Every registered key with its current value, sorted by key.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> All
    {
        get
        {
            lock (Gate)
                return Defaults.Keys.Order(StringComparer.Ordinal).Select(k => KeyValuePair.Create(k, Overrides.GetValueOrDefault(k) ?? Defaults[k])).ToList();
        }
    }

    /// <summary>Drops every override; the built-in values apply again.</summary>
    public static void ResetOverrides()
    {
        lock (Gate) Overrides.Clear();
    }

    /// <summary>
    /// Applies the overrides of a settings file. A missing file is not a problem when
    /// <paramref name="required"/> is false (most players never write one). Returns the
    /// problems found, each already written to the log.
    /// </summary>
    public static IReadOnlyList<string> LoadFile(string path, bool required = false)
    {
        string text;
        try
        {
            if (!File.Exists(path))
                return required ? Report(new[] { $"Settings file {path} does not exist; the built-in settings apply." }) : Array.Empty<string>();
            text = InputFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Report(new[] { $"Settings file {path} could not be read ({e.Message}); the built-in settings apply." });
        }
        return Apply(text, path);
    }

    /// <summary>Applies the overrides in <paramref name="json"/>; <paramref name="source"/> names it in messages.</summary>
    public static IReadOnlyList<string> Apply(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return Report(new[] { $"Settings file {source} is not valid JSON (line {e.LineNumber + 1}: {FirstSentence(e.Message)}); the built-in settings apply." });
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return Report(new[] { $"Settings file {source} must hold one JSON object of \"key\": \"value\" entries, not {Describe(doc.RootElement.ValueKind)}; the built-in settings apply." });

            var problems = new List<string>();
            var accepted = new Dictionary<string, string>(StringComparer.Ordinal);
            lock (Gate)
            {
                foreach (var entry in doc.RootElement.EnumerateObject())
                {
                    if (!Defaults.ContainsKey(entry.Name))
                        problems.Add($"Settings file {source}: unknown entry \"{entry.Name}\" ignored.");
                    else if (entry.Value.ValueKind != JsonValueKind.String)
                        problems.Add($"Settings file {source}: entry \"{entry.Name}\" must be a string, not {Describe(entry.Value.ValueKind)}; its built-in value stays.");
                    else
                        accepted[entry.Name] = entry.Value.GetString()!;
                }
                foreach (var (k, v) in accepted) Overrides[k] = v;
            }
            return Report(problems);
        }
    }

    private static IReadOnlyList<string> Report(IReadOnlyList<string> problems)
    {
        foreach (var p in problems) Debug.LogWarning(p);
        return problems;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a string",
        _ => "nothing",
    };

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }
}
