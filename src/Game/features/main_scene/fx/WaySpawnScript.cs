namespace KV.Feature.FX;

/// <summary>
/// Moves its object forward from a start point, faster or slower each physics step by a factor, and drops a copy of
/// a short-lived particle effect every <see cref="spawnDistance"/> of its way while the run's
/// <see cref="lifetime"/> lasts; every <see cref="restartInterval"/> seconds it starts again from the start point.
/// A dropped copy stands beside the object (under the same parent, so a screen's panel draws it), unturned, and goes
/// once its particle system's duration has passed.
/// </summary>
public sealed class WaySpawnScript : Behaviour
{
    public Transform? startPoint;
    public float speed = 15f;
    public float speedFactor = 1f;
    public float restartInterval = 1f;
    public Template? trailEffect;
    public float spawnDistance = 1f;
    public float lifetime = 1f;

    public float CurrentSpeed { get; private set; }
    public float TimeLeft { get; private set; }
    public Vector3 LastSpawnPosition { get; private set; }

    /// <summary>The copies dropped so far (each one lives for its effect's duration).</summary>
    public int Drops { get; private set; }

    private float _untilRestart;

    protected override void Start()
    {
        // The first run starts at once; the next ones every restart interval.
        StartAgain();
        _untilRestart = restartInterval;
    }

    protected override void Update()
    {
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0f;
        _untilRestart -= dt;
        if (_untilRestart > 0f || restartInterval <= 0f) return;
        _untilRestart += restartInterval;
        StartAgain();
    }

    /// <summary>Back to the start point at the starting speed, with the run's whole lifetime ahead.</summary>
    public void StartAgain()
    {
        CurrentSpeed = speed;
        if (startPoint is not null) Transform.Position = startPoint.Position;
        TimeLeft = lifetime;
        LastSpawnPosition = Transform.Position;
    }

    protected override void FixedUpdate() => Step(EngineHost.Current?.Time.FixedDeltaTime ?? 1f / 50f);

    /// <summary>One physics step of <paramref name="d"/> seconds.</summary>
    public void Step(float d)
    {
        CurrentSpeed *= speedFactor;
        TimeLeft -= d;
        Transform.Position += Vector3.Transform(Vector3.UnitZ, Transform.Rotation) * (CurrentSpeed * d);
        if (Vector3.Distance(Transform.Position, LastSpawnPosition) < spawnDistance || TimeLeft <= 0f) return;
        if (trailEffect is not null) Drop(trailEffect);
        LastSpawnPosition = Transform.Position;
    }

    private void Drop(Template effect)
    {
        var copy = effect.Instantiate(Transform.Parent, useParentLayer: true);
        copy.Transform.Position = Transform.Position;
        copy.Transform.Rotation = Quaternion.Identity;
        Drops++;
        var particles = copy.GetComponent<ParticleSystem>() ?? (copy.Transform.ChildCount > 0 ? copy.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>() : null);
        if (particles is not null)
        {
            particles.Play();
            Destroy(copy, particles.Main.Duration);
        }
        else Destroy(copy);
    }
}
