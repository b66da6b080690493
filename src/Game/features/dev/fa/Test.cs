namespace KV.Feature.FA;

/// <summary>An empty marker on the developer test screens: it has no behaviour of its own.</summary>
public sealed class Test : Behaviour;
