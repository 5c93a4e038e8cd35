using System.Text.Json;

namespace Sdk.imp;

/// <summary>
/// The desktop's remote-configuration file: one JSON object whose members are A/B content names
/// ("ab_ad_interval", "eid", "audit_mode", "fun_rate_switch", "real_reward"), each holding the
/// content's fields as a JSON object, exactly as a live server sends them. A content may also be
/// given as a string holding that object's text, as some servers send it. Comments and trailing
/// commas are allowed, since players and testers edit the file by hand.
/// </summary>
public static class RemoteConfigFile
{
    /// <summary>The name of the file in the data folder that replaces the shipped content.</summary>
    public const string FileName = "remote-config.json";

    /// <summary>The shipped content, a resource under assets/.</summary>
    public const string ShippedResource = "Remote/remote-config";

    private static readonly JsonDocumentOptions s_Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The contents of a file by name, each as the JSON object text a server would send; null
    /// with a reason when the file is not such an object.
    /// </summary>
    public static IReadOnlyDictionary<string, string>? TryParse(string text, out string? error)
    {
        error = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, s_Options);
        }
        catch (JsonException ex)
        {
            error = $"not JSON ({ex.Message})";
            return null;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"the file must be one JSON object of contents, not {Describe(root.ValueKind)}";
                return null;
            }

            var contents = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                var content = ContentText(member.Value);
                if (content is null)
                {
                    error = $"content \"{member.Name}\" must be a JSON object of fields, not {Describe(member.Value.ValueKind)}";
                    return null;
                }

                contents[member.Name] = content;
            }

            return contents;
        }
    }

    private static string? ContentText(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                // The game's reader parses the text again at every use, as it does a server's.
                return value.GetRawText();
            case JsonValueKind.String:
                var inner = value.GetString() ?? "";
                try
                {
                    using var parsed = JsonDocument.Parse(inner);
                    return parsed.RootElement.ValueKind == JsonValueKind.Object ? inner : null;
                }
                catch (JsonException)
                {
                    return null;
                }

            default:
                return null;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
