using System.Text.Json;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Game;

namespace Tessera.Desktop.Platform;

/// <summary>
/// Reads the links file shipped beside the executable (<c>links.json</c>), which a player or a
/// packager may edit:
/// <code>
/// {
///   "privacyPolicyUrl": null,
///   "store": "None",
///   "ratings": [ { "store": "Bazaar", "url": "https://..." }, ... ]
/// }
/// </code>
/// Each entry may be left out, taking the built-in value; a null privacy address means the shipped
/// page. Comments and trailing commas are allowed. A file that is missing, cannot be read, is not
/// JSON or holds anything else (an unknown entry, a wrong type, an unknown store, an address that is
/// not absolute) gives the built-in links whole, with one warning naming the file and the problem.
/// </summary>
public static class LinksFile
{
    /// <summary>The file's name in the game's folder.</summary>
    public const string FileName = "links.json";

    // A packager's file of a few addresses; anything much larger is not one.
    private const long MaxFileBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The links in <paramref name="path"/>, defaults taken for the game installed in <paramref name="gameFolder"/>.</summary>
    public static GameLinks Read(string path, string gameFolder)
    {
        var links = GameLinks.Defaults(gameFolder);
        try
        {
            byte[] bytes = SafeFile.ReadAll(path, MaxFileBytes);
            int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            using var document = JsonDocument.Parse(bytes.AsMemory(start), Options);
            Fill(links, document.RootElement);
            return links;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return Fallback(path, "it is missing", gameFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fallback(path, $"it cannot be read ({ex.Message})", gameFolder);
        }
        catch (JsonException ex)
        {
            return Fallback(path, $"it is not valid JSON ({ex.Message})", gameFolder);
        }
        catch (InvalidOperationException ex)
        {
            // Text the runtime cannot decode (invalid UTF-8, a lone surrogate escape).
            return Fallback(path, $"it holds text that is not well-formed ({ex.Message})", gameFolder);
        }
        catch (FormatException ex)
        {
            return Fallback(path, ex.Message, gameFolder);
        }
    }

    private static GameLinks Fallback(string path, string problem, string gameFolder)
    {
        Log.Warn($"links: '{path}' is not used, {problem}; the built-in links are used instead");
        return GameLinks.Defaults(gameFolder);
    }

    private static void Fill(GameLinks links, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"it holds {Kind(root)} where an object of links belongs");
        }

        foreach (var entry in root.EnumerateObject())
        {
            switch (entry.Name)
            {
                case "privacyPolicyUrl":
                    if (entry.Value.ValueKind != JsonValueKind.Null)
                    {
                        links.privacyPolicyUrl = Address(entry.Value, "privacyPolicyUrl", web: false);
                    }

                    break;
                case "store":
                    links.store = Store(entry.Value, "store");
                    break;
                case "ratings":
                    links.ratings = Ratings(entry.Value);
                    break;
                default:
                    throw new FormatException($"it has an unknown entry \"{entry.Name}\" (known: privacyPolicyUrl, store, ratings)");
            }
        }
    }

    private static List<LanguageManager.Rating> Ratings(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"\"ratings\" is {Kind(value)}, not a list");
        }

        var ratings = new List<LanguageManager.Rating>();
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            string where = $"ratings[{index++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"\"{where}\" is {Kind(item)}, not an object with a store and a url");
            }

            var rating = new LanguageManager.Rating();
            bool hasStore = false;
            bool hasUrl = false;
            foreach (var entry in item.EnumerateObject())
            {
                switch (entry.Name)
                {
                    case "store":
                        rating.build = Store(entry.Value, where + ".store");
                        hasStore = true;
                        break;
                    case "url":
                        rating.url = Address(entry.Value, where + ".url", web: true);
                        hasUrl = true;
                        break;
                    default:
                        throw new FormatException($"\"{where}\" has an unknown entry \"{entry.Name}\" (known: store, url)");
                }
            }

            if (!hasStore || !hasUrl)
            {
                throw new FormatException($"\"{where}\" needs both a store and a url");
            }

            ratings.Add(rating);
        }

        return ratings;
    }

    private static LanguageManager._Rating Store(JsonElement value, string where)
    {
        string? name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        foreach (var store in Enum.GetValues<LanguageManager._Rating>())
        {
            if (string.Equals(store.ToString(), name, StringComparison.Ordinal))
            {
                return store;
            }
        }

        string known = string.Join(", ", Enum.GetNames<LanguageManager._Rating>());
        throw new FormatException($"\"{where}\" is {Shown(value)}, not one of the stores {known}");
    }

    // Web pages must be http(s); the privacy page may also be a file the game ships.
    private static string Address(JsonElement value, string where, bool web)
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (text != null && Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || (!web && uri.IsFile)))
        {
            return uri.AbsoluteUri;
        }

        string kinds = web ? "an absolute http or https address" : "an absolute http, https or file address";
        throw new FormatException($"\"{where}\" is {Shown(value)}, not {kinds}");
    }

    private static string Shown(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? $"\"{value.GetString()}\"" : Kind(value);

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        _ => "null",
    };
}
