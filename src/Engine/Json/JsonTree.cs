using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaron.Engine.Json;

/// <summary>
/// The editable JSON object model: System.Text.Json nodes (<see cref="JsonObject"/> keeps its keys in
/// order, and can insert, replace and remove them), read and written with the same settings as the mapper.
/// </summary>
public static class JsonTree
{
    /// <summary>The line end of pretty-printed text, whatever the platform, so that stored lines split the same way everywhere.</summary>
    public const string NewLine = "\r\n";

    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    private static readonly JsonWriterOptions CompactOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions PrettyOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
        IndentSize = 2,
        NewLine = NewLine,
    };

    /// <summary>Parses JSON text (comments and trailing commas allowed); malformed text throws <see cref="JsonMappingException"/>.</summary>
    public static JsonNode? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonNode.Parse(json, documentOptions: DocumentOptions);
        }
        catch (JsonException e)
        {
            throw Malformed(e);
        }
    }

    /// <summary>Writes a node as JSON text; pretty text is indented by 2 with "\r\n" line ends.</summary>
    public static string Write(JsonNode? node, bool pretty = false) =>
        WriteWith(pretty, writer =>
        {
            if (node is null) writer.WriteNullValue();
            else node.WriteTo(writer);
        });

    internal static string WriteWith(bool pretty, Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, pretty ? PrettyOptions : CompactOptions))
        {
            write(writer);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    internal static JsonMappingException Malformed(JsonException e) => new($"Malformed JSON: {e.Message}", e);
}

/// <summary>
/// JSON kept as an array of lines: pretty-printed text split at every "\r\n" (empty pieces kept), read
/// back by joining the lines with nothing between them. Line breaks only ever fall between tokens, so
/// joining drops whitespace and nothing else.
/// </summary>
public static class JsonLines
{
    public static string[] Split(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Split(JsonTree.NewLine);
    }

    public static string Join(IEnumerable<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        return string.Concat(lines);
    }
}
