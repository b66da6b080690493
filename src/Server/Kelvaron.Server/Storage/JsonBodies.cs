using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaron.Server.Storage;

/// <summary>
/// How the server reads JSON: bodies are bounded in size and depth, and a body naming one member twice is refused
/// (which value was meant cannot be known, and it is never stored). Rows stored before that rule are still read,
/// the last of a repeated member winning, so one old row cannot stop every later write.
/// </summary>
public static class JsonBodies
{
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = MaxDepth };
    private static readonly JsonDocumentOptions Lenient = new() { AllowDuplicateProperties = true, MaxDepth = 256 };

    /// <summary>The node of a text from outside; throws <see cref="JsonException"/> on a repeated member or any other fault.</summary>
    public static JsonNode? ParseStrict(string text)
    {
        using (JsonDocument.Parse(text, Strict)) { }
        return JsonNode.Parse(text, documentOptions: Strict);
    }

    /// <summary>The node of a stored text: a repeated member keeps its last value.</summary>
    public static JsonNode? ParseStored(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: Strict);
        }
        catch (JsonException)
        {
            using var document = JsonDocument.Parse(text, Lenient);
            return FromElement(document.RootElement);
        }
    }

    private static JsonNode? FromElement(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var o = new JsonObject();
                foreach (var member in element.EnumerateObject()) o[member.Name] = FromElement(member.Value);
                return o;
            case JsonValueKind.Array:
                var a = new JsonArray();
                foreach (var item in element.EnumerateArray()) a.Add(FromElement(item));
                return a;
            case JsonValueKind.Null:
            case JsonValueKind.Undefined:
                return null;
            default:
                return JsonNode.Parse(element.GetRawText());
        }
    }

    /// <summary>The body as text, or 413 when it is longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<(string? Text, IResult? Refusal)> ReadText(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength is { } length && length > maxBytes) return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        using var reader = new StreamReader(request.Body);
        var buffer = new char[Math.Min(maxBytes, 64 * 1024) + 1];
        var text = new System.Text.StringBuilder();
        int read;
        while ((read = await reader.ReadAsync(buffer.AsMemory(), request.HttpContext.RequestAborted)) > 0)
        {
            text.Append(buffer, 0, read);
            if (text.Length > maxBytes) return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        }
        return (text.ToString(), null);
    }

    /// <summary>The body as a node (null for "null"), or the refusal: 413 too long, 400 not JSON or a repeated member.</summary>
    public static async Task<(JsonNode? Node, IResult? Refusal)> ReadNode(HttpRequest request, int maxBytes)
    {
        var (text, refusal) = await ReadText(request, maxBytes);
        if (refusal is not null) return (null, refusal);
        try
        {
            return (ParseStrict(text!), null);
        }
        catch (JsonException)
        {
            return (null, Results.BadRequest());
        }
    }

    /// <summary>The body as a JSON object, or the refusal (400 for anything else).</summary>
    public static async Task<(JsonObject? Object, IResult? Refusal)> ReadObject(HttpRequest request, int maxBytes)
    {
        var (node, refusal) = await ReadNode(request, maxBytes);
        if (refusal is not null) return (null, refusal);
        return node is JsonObject o ? (o, null) : (null, Results.BadRequest());
    }

    /// <summary>A member that is absent (or null) or a string; false when it is something else.</summary>
    public static bool OptionalText(JsonObject body, string key, out string? value)
    {
        value = null;
        if (!body.TryGetPropertyValue(key, out var node) || node is null) return true;
        if (node.GetValueKind() != JsonValueKind.String) return false;
        value = node.GetValue<string>();
        return true;
    }

    /// <summary>A member that is absent (or null) or a whole number within the bounds; false when it is anything else.</summary>
    public static bool OptionalInt(JsonObject body, string key, long min, long max, out long value)
    {
        value = 0;
        if (!body.TryGetPropertyValue(key, out var node) || node is null) return true;
        if (node.GetValueKind() != JsonValueKind.Number || node is not JsonValue number) return false;
        if (!number.TryGetValue<long>(out value))
        {
            if (!number.TryGetValue<double>(out var d) || d != Math.Floor(d) || d < min || d > max) return false;
            value = (long)d;
        }
        return value >= min && value <= max;
    }
}
