using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaron.Server.Storage;

/// <summary>
/// How the server reads JSON: bodies are bounded in size and depth, and a body naming one member twice is refused
/// (which value was meant cannot be known, and it is never stored), and so is a body holding half of a UTF-16
/// surrogate pair ("\ud800" alone: no text can carry it). Rows stored before those rules are still read, the last of
/// a repeated member winning and as deep as a path and a body could once reach, so one old row cannot stop every
/// later write.
/// </summary>
public static class JsonBodies
{
    public const int MaxDepth = 64;

    /// <summary>
    /// The deepest stored row read: a path of at most 768 characters has at most 384 segments, and a write placed
    /// below a stored row once nested its body that much deeper (writes are bounded now; older rows may be so deep).
    /// </summary>
    private const int MaxStoredDepth = 1000;

    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = MaxDepth };
    private static readonly JsonDocumentOptions Lenient = new() { AllowDuplicateProperties = true, MaxDepth = MaxStoredDepth };

    /// <summary>
    /// The node of a text from outside; throws <see cref="JsonException"/> on a repeated member, a lone half of a
    /// surrogate pair (in a value or a member name), nesting past <see cref="MaxDepth"/> or any other fault.
    /// </summary>
    public static JsonNode? ParseStrict(string text)
    {
        try
        {
            using (var document = JsonDocument.Parse(text, Strict))
                CheckText(document.RootElement);
            return JsonNode.Parse(text, documentOptions: Strict);
        }
        catch (InvalidOperationException)
        {
            // The reader's own word for an escape it cannot turn into text (the check of repeated members unescapes names).
            throw new JsonException(LoneSurrogate);
        }
    }

    /// <summary>Throws <see cref="JsonException"/> when a string or member name of the element is not whole UTF-16 text.</summary>
    private static void CheckText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    CheckWhole(member.Name);
                    CheckText(member.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CheckText(item);
                break;
            case JsonValueKind.String:
                CheckWhole(element.GetString()!);
                break;
        }
    }

    /// <summary>Throws <see cref="JsonException"/> when the text holds half of a surrogate pair without its other half.</summary>
    private static void CheckWhole(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) throw new JsonException(LoneSurrogate);
        }
    }

    private const string LoneSurrogate = "a string holds half of a surrogate pair";

    /// <summary>How deep the node nests: 0 for a value, 1 for an object or array of values, and so on.</summary>
    public static int Depth(JsonNode? node) => node switch
    {
        JsonObject o => 1 + (o.Count == 0 ? 0 : o.Max(member => Depth(member.Value))),
        JsonArray a => 1 + (a.Count == 0 ? 0 : a.Max(Depth)),
        _ => 0,
    };

    /// <summary>
    /// A 400 for a request the server cannot take, logged as one warning line with the method, the caller and the
    /// reason (the server's own words: nothing of the client's text).
    /// </summary>
    public static IResult Refuse(HttpRequest request, string reason)
    {
        request.HttpContext.RequestServices.GetService<ILoggerFactory>()?.CreateLogger("Kelvaron.Server.Requests")
            .LogWarning("Refused a {Method} request from {Caller}: 400 {Reason}", request.Method, request.HttpContext.Connection.RemoteIpAddress, reason);
        return Results.BadRequest();
    }

    /// <summary>The reason a text from outside was refused, fit for the log: the lone surrogate or nesting named, else a general one.</summary>
    public static string Reason(JsonException refused) =>
        refused.Message == LoneSurrogate ? "the body's " + LoneSurrogate
        : refused.Message.Contains("depth", StringComparison.OrdinalIgnoreCase) ? "the body nests deeper than " + MaxDepth + " levels"
        : "the body is not JSON the server takes";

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
        catch (JsonException refused)
        {
            return (null, Refuse(request, Reason(refused)));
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
