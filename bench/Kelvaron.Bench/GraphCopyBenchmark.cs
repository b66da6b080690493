using BenchmarkDotNet.Attributes;
using Kelvaron.Engine.Json;

namespace Kelvaron.Bench;

/// <summary>
/// Per-agent copies of configured objects: a 121-node tree (a root, 10 branches of 11 leaves, each node
/// with a few settings and a shared setting object) copied as an object graph and, for comparison,
/// through its JSON text.
/// </summary>
[MemoryDiagnoser]
public class GraphCopyBenchmark
{
    public sealed class Settings
    {
        public float weight = 1;
        public string label = "leaf";
        public List<int> tags = [1, 2, 3];
    }

    public sealed class Node
    {
        public string name = "";
        public int order;
        public float chance = 0.5f;
        public bool enabled = true;
        public Settings? settings;
        public List<Node> children = new();
    }

    private readonly JsonMapper _mapper = new(new ClassAliasRegistry());
    private Node _tree = null!;

    [GlobalSetup]
    public void Setup()
    {
        var shared = new Settings();
        _tree = new Node { name = "root", settings = shared };
        for (var b = 0; b < 10; b++)
        {
            var branch = new Node { name = "branch" + b, order = b, settings = shared };
            for (var l = 0; l < 11; l++) branch.children.Add(new Node { name = "leaf" + l, order = l, settings = new Settings() });
            _tree.children.Add(branch);
        }
    }

    [Benchmark(Baseline = true)]
    public Node GraphCopy() => _mapper.DeepCopy(_tree);

    [Benchmark]
    public Node ThroughText() => _mapper.Deserialize<Node>(_mapper.Serialize(_tree));
}
