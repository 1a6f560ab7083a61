using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Data;

/// <summary>
/// Reads the designer's tables that ship inside the game assembly (everything under Data/ ending in .json).
/// A missing or unreadable table is reported once in the log; the caller then falls back to safe values.
/// </summary>
internal static class DataResource
{
    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>The text of an embedded table such as "career.json" or "Texts/English.json"; null when absent.</summary>
    public static string? ReadText(string fileName)
    {
        var asm = typeof(DataResource).Assembly;
        string name = "Lanesplit.Game.Data." + fileName.Replace('/', '.').Replace('\\', '.');
        using var stream = asm.GetManifestResourceStream(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Parses <paramref name="json"/> into <typeparamref name="T"/>. On empty or damaged text logs an error
    /// naming <paramref name="source"/> and returns null, so the caller uses its defaults.
    /// </summary>
    public static T? Parse<T>(string? json, string source) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"Game data '{source}' is missing; using built-in defaults.");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Json);
            if (value == null) Log.Error($"Game data '{source}' is empty; using built-in defaults.");
            return value;
        }
        catch (JsonException e)
        {
            Log.Error($"Game data '{source}' is damaged ({e.Message}); using built-in defaults.");
            return null;
        }
    }

    internal static Assembly Assembly => typeof(DataResource).Assembly;
}
