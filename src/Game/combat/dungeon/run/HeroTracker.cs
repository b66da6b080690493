using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Movement;

namespace KV.Combat.Dungeon.Run;

/// <summary>
/// The hero entity as the dungeon follows it: its position (the last one seen once the entity has no movement
/// component) and whether it is dead, set when the damage system reports the hero killed and cleared when the hero
/// reports being revived or has hit points again.
/// </summary>
public sealed class HeroTracker : IDungeonHero, IDisposable
{
    private readonly DamageSystem? _damageSystem;
    private readonly IHero? _hero;
    private Vector2 _lastPosition;
    private bool _dead;

    public HeroTracker(Entity entity, DamageSystem? damageSystem)
    {
        Entity = entity ?? throw new ArgumentNullException(nameof(entity), "entity is null");
        _damageSystem = damageSystem;
        if (_damageSystem is not null) _damageSystem.Killed += OnKilled;
        _hero = entity.GetComponent<HeroController>()?.Charges;
        if (_hero is not null) _hero.Revived += OnRevived;
    }

    public Entity Entity { get; }

    public Vector2 Position
    {
        get
        {
            if (Entity is { IsRemoved: false } && Entity.GetComponent<CharacterMovement>() is { } movement && movement.SceneObject is not null)
            {
                var p = movement.Position;
                _lastPosition = new Vector2(p.X, p.Y);
            }
            return _lastPosition;
        }
    }

    public bool IsDead
    {
        get
        {
            // A resurrection gives the hero hit points back, whether or not it is announced.
            if (_dead && Entity.GetComponent<HealthComponent>() is { IsAlive: true }) _dead = false;
            return _dead;
        }
    }

    public void Dispose()
    {
        if (_damageSystem is not null) _damageSystem.Killed -= OnKilled;
        if (_hero is not null) _hero.Revived -= OnRevived;
    }

    private void OnKilled(object? sender, DeathEventArgs args)
    {
        if (ReferenceEquals(args.Victim, Entity)) _dead = true;
    }

    private void OnRevived(object? sender, RevivedEventArgs args) => _dead = false;
}
