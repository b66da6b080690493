namespace KV.Combat.Dungeon.Run;

/// <summary>Which monster a challenge spawns and how many.</summary>
public readonly record struct KillTarget(CharacterConfigId MonsterId, int Count);

/// <summary>A wave of a stage.</summary>
public interface IWaveLogic
{
    bool IsFinished { get; }
    void Update(float deltaTime);
    string StatusText { get; }
    IReadOnlyList<KillTarget> KillTargets { get; }
}

/// <summary>One spawning task of a wave.</summary>
public interface IChallenge
{
    bool IsFinished { get; }
    void Update(float deltaTime, int waveNumber);
    string StatusText { get; }
    KillTarget KillTarget { get; }
}

/// <summary>A numbered group of challenges that run side by side; finished when all of them are.</summary>
public sealed class ChallengeWave(int number) : IWaveLogic
{
    public const string Unknown = "Unknown";

    private readonly List<IChallenge> _challenges = new();
    private readonly List<KillTarget> _killTargets = new();

    /// <summary>The wave's 1-based position in its stage's configured wave list, disabled waves counted.</summary>
    public int Number { get; } = number;

    public IReadOnlyList<IChallenge> Challenges => _challenges;

    public IReadOnlyList<KillTarget> KillTargets => _killTargets;

    public void AddChallenge(IChallenge challenge)
    {
        if (challenge is null) throw new ArgumentNullException(nameof(challenge), "challenge is null");
        _challenges.Add(challenge);
        _killTargets.Add(challenge.KillTarget);
    }

    public bool IsFinished
    {
        get
        {
            for (var i = 0; i < _challenges.Count; i++)
            {
                if (!_challenges[i].IsFinished) return false;
            }
            return true;
        }
    }

    public void Update(float deltaTime)
    {
        for (var i = 0; i < _challenges.Count; i++) _challenges[i].Update(deltaTime, Number);
    }

    public string StatusText
    {
        get
        {
            foreach (var challenge in _challenges)
            {
                if (!challenge.IsFinished) return challenge.StatusText;
            }
            return Unknown;
        }
    }

    public override string ToString() => $"{nameof(ChallengeWave)} {Number}";
}
