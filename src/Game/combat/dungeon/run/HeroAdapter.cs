using System.Numerics;
using Kelvaron.Ecs;
using KV.Combat.Damage;
using KV.Movement;

namespace KV.Combat.Dungeon.Run;

/// <summary>
/// The hero entity as the dungeon follows it: its position (the last one seen once the entity has no movement
/// component) and whether it is dead, set when the damage system reports the hero killed and cleared on revival.
/// </summary>
public sealed class HeroAdapter : IDungeonHero, IDisposable
{
    private readonly DamageSystem? _damageSystem;
    private Vector2 _lastPosition;

    public HeroAdapter(Entity entity, DamageSystem? damageSystem)
    {
        Entity = entity ?? throw new ArgumentNullException(nameof(entity), "entity is null");
        _damageSystem = damageSystem;
        if (_damageSystem is not null) _damageSystem.Killed += OnKilled;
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

    public bool IsDead { get; private set; }

    /// <summary>The hero came back to life.</summary>
    public void OnRevived() => IsDead = false;

    public void Dispose()
    {
        if (_damageSystem is not null) _damageSystem.Killed -= OnKilled;
    }

    private void OnKilled(object? sender, DeathEventArgs args)
    {
        if (ReferenceEquals(args.Victim, Entity)) IsDead = true;
    }
}
