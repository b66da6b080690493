/*
 * Holds the data classes that the JSON tests map, copy and break on purpose. Member names serve as
 * JSON keys, declaration order decides the order of written text, and initial values are the
 * defaults expected for absent keys, so changing any of these can change what a test expects.
 */
using System.Numerics;
using Kelvaron.Engine.Json;

namespace Kelvaron.Engine.Tests.Json;

public abstract class Shape
{
    public string name = "";
}

[ClassAlias("Circle")]
public sealed class Circle : Shape
{
    public float radius;
}

[ClassAlias("Square")]
public class Square : Shape
{
    public int side = 1;
}

public sealed class Unaliased : Square;

public sealed class Drawing
{
    public List<Shape> shapes = new();
    public Shape? main;
    public Dictionary<string, Shape> byName = new();
    public Shape[] fixedShapes = [];
}

/// <summary>
/// The aliases below use the plus sign with which .NET runtime names join a nested class to its
/// outer one.
/// </summary>
public class DungeonSpawnConfig
{
    [ClassAlias("DungeonSpawnConfig+Stage")]
    public class Stage
    {
        public Vector2 position;
    }

    [ClassAlias("DungeonSpawnConfig+RandomStage")]
    public sealed class RandomStage : Stage
    {
        public List<string> stagePresets = new();
    }
}

public enum Difficulty
{
    Normal = 0,
    Hard = 1,
    Hell = 2,
}

/// <summary>
/// The values skip 2, so Test is written as 3, its value, and not 2, its position.
/// </summary>
[JsonEnumAsNumber]
public enum LoginMethod
{
    Google = 0,
    Facebook = 1,
    Test = 3,
}

public sealed class Spawn
{
    public string monsterId = "";
    public int monsterLevel = 1;
    public float spawnInterval;
    public Difficulty difficulty = Difficulty.Normal;
    public Vector3 relativePosition;
}

/// <summary>
/// Written with properties first, then fields in declaration order, the marked private one
/// included.
/// </summary>
public sealed class Member
{
    public int Level { get; set; } = 5;         // property: claims "Level" before any field or alias
    public string Computed => "not stored";     // get-only: not mapped
    public string? title = "default title";

    [JsonAlias("oldName", "veryOldName")]
    public string newName = "";

    [JsonAlias("Level")]                        // loses to the property of that name
    public int levelField;

    [JsonIgnoreMember]
    public string secret = "keep";

    [JsonMember]
    private int _stored = 7;

    public List<int> numbers = new() { 1, 2 };

    [JsonEnumAsNumber]
    public Difficulty storedAsNumber = Difficulty.Hell;

    public Difficulty storedAsName = Difficulty.Hard;

    public List<LoginMethod> loginMethods = new();

    /// <summary>
    /// Maps to the same storage as _stored. Both keys are written, and on reading the later one in
    /// the text wins.
    /// </summary>
    public int Stored
    {
        get => _stored;
        set => _stored = value;
    }
}

public sealed class Vectors
{
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    /// <summary>
    /// The default applies only when the key is absent; a partly given quaternion starts from
    /// zeros, not from identity.
    /// </summary>
    public Quaternion q = Quaternion.Identity;
}

public sealed class Tables
{
    public Dictionary<string, Spawn> rows = new();
    public Dictionary<int, string> byId = new();
    public Dictionary<Difficulty, int> byDifficulty = new();
}

public sealed class Node
{
    public string label = "";
    public List<Node> children = new();
    public Node? parent;
}

public sealed class Numbers
{
    public int i;
    public long l;
    public byte b;
    public float f;
    public double d;
    public decimal m;
    /// <summary>
    /// Starts non-null so that reading an explicit null has a visible effect.
    /// </summary>
    public int? maybe = 3;
    public char c = 'a';
    public bool flag;
    public object? anything;
}

public struct CharacterId
{
    public int groupId;
    public int subId;
}

/// <summary>
/// Coins can be changed from outside only through Earn or, thanks to its marker, by the mapper.
/// </summary>
public sealed class Guarded
{
    [JsonMember]
    public int Coins { get; private set; }

    public CharacterId id;

    public CharacterId? maybeId;

    public void Earn(int coins) => Coins += coins;
}

public sealed class BadMarker
{
    [JsonMember]
    public int Computed => 1;
}
