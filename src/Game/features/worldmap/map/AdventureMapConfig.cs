using KV.Core.Resources;

namespace KV.Feature.WM;

/// <summary>
/// Where the nodes of one adventure map and difficulty sit on the map picture: the lines of one JSON text, read
/// into <see cref="ConfigObject"/> by <see cref="Deserialize()"/>.
/// </summary>
public sealed class AdventureMapConfig : Component
{
    public const string PathFormat = "Config/Map/Adventure/Map_{0}_{1}";

    /// <summary>The layout's JSON text, line by line (the stored form).</summary>
    public string[] config = Array.Empty<string>();

    public Config? ConfigObject { get; private set; }

    public static string PathOf(int map, Difficulty difficulty) =>
        string.Format(CultureInfo.InvariantCulture, PathFormat, map, DifficultyNames.Of(difficulty));

    public void Deserialize() => ConfigObject = Deserialize(config);

    /// <summary>Reads a layout from its lines, joined without separator; a text that does not parse throws the reader's error.</summary>
    public static Config Deserialize(IEnumerable<string> lines) => JsonMapper.Default.Deserialize<Config>(string.Concat(lines));

    /// <summary>The layout as pretty-printed JSON lines.</summary>
    public static string[] Serialize(Config layout) => JsonMapper.Default.ToLines(layout);

    /// <summary>A point of the map picture, in its local pixels.</summary>
    public sealed class Position
    {
        public float x;
        public float y;
    }

    /// <summary>One node's place and picture; an empty icon shows the node's label instead.</summary>
    public class Node
    {
        public Position position = new();
        public int nodeId;
        public string nodeIcon = string.Empty;
        public string iconAtlas = string.Empty;
        public int iconHeight = -1;

        /// <summary>The picture's height in pixels: any value below 1 means 74.</summary>
        public int IconHeight => iconHeight < 1 ? 74 : iconHeight;
    }

    public sealed class BonusNode : Node;

    public sealed class Config
    {
        /// <summary>Normal node i + 1 sits at position i of the list (its node id is not consulted).</summary>
        public List<Node> nodes = new();

        public List<BonusNode> bonusNodes = new();

        private readonly Dictionary<int, BonusNode> cachedBonusNodes = new();

        /// <summary>The bonus node's layout by id; a later entry of the same id wins. None for an id without layout.</summary>
        public BonusNode? GetBonusNode(int nodeId)
        {
            if (cachedBonusNodes.TryGetValue(nodeId, out var cached)) return cached;
            BonusNode? found = null;
            foreach (var entry in bonusNodes)
            {
                cachedBonusNodes[entry.nodeId] = entry;
                if (entry.nodeId == nodeId) found = entry;
            }
            return found;
        }
    }
}

/// <summary>Loads the layout of an adventure map and difficulty from the dungeon resource group.</summary>
public static class AdventureMapConfigLoader
{
    public static IPromise<AdventureMapConfig> Load(int map, Difficulty difficulty)
    {
        var path = AdventureMapConfig.PathOf(map, difficulty);
        return ResourceLoaderPromise2.Load<Template>(path, ResourceGroup.Dungeon, LoadMode.Async).Then(template =>
        {
            var copy = template.Instantiate();
            copy.Hidden = true;
            var component = copy.GetComponent<AdventureMapConfig>()
                ?? throw new InvalidOperationException($"Layout '{path}' has no {nameof(AdventureMapConfig)}");
            component.Deserialize();
            return component;
        });
    }
}
