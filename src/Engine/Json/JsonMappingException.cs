namespace Kelvaron.Engine.Json;

/// <summary>
/// A JSON text that does not fit the class it is read into (or a value that cannot be written).
/// The message names what was expected and what was found, followed by where: "$.stages[2].waves".
/// </summary>
public sealed class JsonMappingException : Exception
{
    private readonly string _reason;
    private readonly List<string> _reversedPath = new();

    public JsonMappingException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
        _reason = message;
    }

    /// <summary>Where the fault is, from the document root ("$").</summary>
    public string Path
    {
        get
        {
            var path = new System.Text.StringBuilder("$");
            for (var i = _reversedPath.Count - 1; i >= 0; i--) path.Append(_reversedPath[i]);
            return path.ToString();
        }
    }

    public override string Message => _reversedPath.Count == 0 ? _reason : $"{_reason} (at {Path})";

    /// <summary>Adds the enclosing step of the path while the fault travels out.</summary>
    internal JsonMappingException Within(string segment)
    {
        _reversedPath.Add(segment);
        return this;
    }
}
