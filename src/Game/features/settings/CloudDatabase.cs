using System.Text.Json;
using System.Text.Json.Nodes;
using KV.Core;

namespace KV.Feature.ST;

/// <summary>A node as read from the cloud database: whether one is there, its value and its JSON text.</summary>
public sealed record CloudNodeSnapshot(bool Exists, JsonNode? Value, string RawJson);

/// <summary>A cloud database failure, carrying what the server or the connection said.</summary>
/// <param name="status">The HTTP status the server answered with; 0 when no answer came (not reached, timed out).</param>
public sealed class CloudDatabaseException(string message, int status = 0) : Exception(message)
{
    public int Status { get; } = status;
}

/// <summary>
/// The cloud database as a tree of JSON nodes at "/"-separated paths: read a node, write a node from JSON text,
/// set a node's value (null removes it), remove a node, update several children at once.
/// </summary>
public interface ICloudDatabase
{
    /// <summary>How a node's location reads in messages.</summary>
    string Location(string path);

    IPromise<CloudNodeSnapshot> Read(string path);

    IPromise WriteJson(string path, string json);

    IPromise SetValue(string path, JsonNode? value);

    IPromise Remove(string path);

    IPromise UpdateChildren(string path, IReadOnlyDictionary<string, JsonNode?> children);
}

/// <summary>The cloud database of the game's server ("/db/{path}"); answers arrive on the main thread.</summary>
public sealed class ServerCloudDatabase(string server) : ICloudDatabase
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>The database of the configured server, or null when no server is set.</summary>
    public static ServerCloudDatabase? Configured() => GiftCodeServer.Address() is { } server ? new ServerCloudDatabase(server) : null;

    private string Address(string path) =>
        server.TrimEnd('/') + "/db/" + string.Join('/', path.Trim('/').Split('/').Select(Uri.EscapeDataString));

    public string Location(string path) => "/" + path.Trim('/');

    public IPromise<CloudNodeSnapshot> Read(string path)
    {
        var promise = new Promise<CloudNodeSnapshot>();
        HttpTextRequest.Get(Address(path), Timeout, outcome =>
        {
            if (!outcome.Ok)
            {
                promise.Reject(new CloudDatabaseException(outcome.Error!, outcome.Status));
                return;
            }
            JsonNode? value;
            try
            {
                value = JsonNode.Parse(outcome.Body);
            }
            catch (JsonException e)
            {
                promise.Reject(new CloudDatabaseException("Unreadable answer: " + e.Message));
                return;
            }
            promise.Resolve(new CloudNodeSnapshot(value is not null, value, value is null ? string.Empty : outcome.Body));
        });
        return promise;
    }

    public IPromise WriteJson(string path, string json) => Done(done => HttpTextRequest.Put(Address(path), json, Timeout, done));

    public IPromise SetValue(string path, JsonNode? value) =>
        value is null ? Remove(path) : WriteJson(path, value.ToJsonString());

    public IPromise Remove(string path) => Done(done => HttpTextRequest.Delete(Address(path), Timeout, done));

    public IPromise UpdateChildren(string path, IReadOnlyDictionary<string, JsonNode?> children)
    {
        var body = new JsonObject();
        foreach (var (key, value) in children) body[key] = value?.DeepClone();
        return Done(done => HttpTextRequest.Patch(Address(path), body.ToJsonString(), Timeout, done));
    }

    private static IPromise Done(Action<Action<HttpTextRequest.Outcome>> send)
    {
        var promise = new Promise();
        send(outcome =>
        {
            if (outcome.Ok) promise.Resolve();
            else promise.Reject(new CloudDatabaseException(outcome.Error!, outcome.Status));
        });
        return promise;
    }
}
