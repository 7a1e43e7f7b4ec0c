using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>
/// A melee unit with 100 health points: it walks towards the target it is given, punches it when
/// close, is knocked back when hit and is thrown off the field by the fourth hit.
/// </summary>
public sealed class Enemy : Component, IRegisteredEnemy
{
    public const float SPEED = 30;
    public const int MaxHealth = 100;
    public const int DamagePerHit = 30;
    public const float KnockbackDistance = 5;
    public const float AttackRange = 15;
    public const float ChaseRange = 100;
    public const float PathfindingInterval = 0.3f;

    /// <summary>Closer than this to its path point, a unit counts as arrived.</summary>
    public const float ArrivalDistance = 1;

    /// <summary>The name under which the template registry holds the unit that <see cref="Create"/> copies.</summary>
    public const string EnemyTemplateName = "Enemy";

    /// <summary>The name under which the template registry holds the body a defeated unit leaves flying.</summary>
    public const string FlyingBodyTemplateName = "EnemyFlyingBody";

    /// <summary>Every unit that has started, in the order of starting; defeated ones stay and count as dead.</summary>
    public static readonly List<Enemy> enemyList = new();

    public HealthCounter healthSystem = new(MaxHealth);
    public EnemyBodyAnimator? enemyBase;
    public State state = State.Normal;
    public int currentPathIndex;
    public List<Vector3>? pathVectorList;
    public float pathfindingTimer;
    public Func<IEnemyTargetable?>? getEnemyTarget;

    static Enemy()
    {
        ProcessState.Register(enemyList.Clear);
    }

    public enum State
    {
        Normal = 0,
        Attacking = 1,
    }

    /// <summary>Anything a unit can go for and punch.</summary>
    public interface IEnemyTargetable
    {
        Vector3 GetPosition();

        void Damage(Enemy attacker);
    }

    /// <summary>Copies the registry's enemy template to <paramref name="position"/>, unrotated, and returns the copy's unit.</summary>
    public static Enemy Create(Vector3 position)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("Units are made in a running world.");
        var copy = engine.Instantiate(TemplateRegistry.GetTemplate(EnemyTemplateName));
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        return copy.GetComponent<Enemy>()
            ?? throw new InvalidOperationException($"The template '{EnemyTemplateName}' has no {nameof(Enemy)} component.");
    }

    /// <summary>
    /// The nearest living unit no farther than <paramref name="maxRange"/> (one exactly at the range counts);
    /// of equally near ones, the one that started first.
    /// </summary>
    public static Enemy? GetClosestEnemy(Vector3 position, float maxRange) => EnemyRegistry.Closest(enemyList, position, maxRange);

    public void SetGetTarget(Func<IEnemyTargetable?> getEnemyTarget) => this.getEnemyTarget = getEnemyTarget;

    /// <summary>One hit from <paramref name="attacker"/>: blood, 30 points off, and a knockback or the end.</summary>
    public void Damage(IEnemyTargetable attacker)
    {
        // A unit already defeated this frame waits to be removed; more blows change nothing.
        if (IsDead())
        {
            return;
        }
        var position = GetPosition();
        var direction = Heading.Towards(attacker.GetPosition(), position);
        BloodEffect.Spawn(Engine, position, direction);
        healthSystem.Damage(DamagePerHit);
        if (IsDead())
        {
            if (TemplateRegistry.TryGetTemplate(FlyingBodyTemplateName, out var flyingBody))
            {
                FlyingBodyEffect.Launch(Engine, flyingBody, position, direction);
            }
            else
            {
                Engine.Log.Warning($"No template called '{FlyingBodyTemplateName}' is in the template registry, so '{Owner.Name}' goes without flying off.");
            }
            Owner.Destroy();
            return;
        }
        Transform.Position = position + (direction * KnockbackDistance);
    }

    /// <summary>Walks to <paramref name="targetPosition"/> from the next frame on.</summary>
    public void SetTargetPosition(Vector3 targetPosition)
    {
        currentPathIndex = 0;
        pathVectorList = new List<Vector3> { targetPosition };
    }

    public bool IsDead() => healthSystem.IsDead;

    public Vector3 GetPosition() => Transform.Position;

    internal void FindTarget()
    {
        if (getEnemyTarget?.Invoke() is not { } target)
        {
            return;
        }
        var position = GetPosition();
        var targetPosition = target.GetPosition();
        var distance = Vector3.Distance(position, targetPosition);
        if (distance < AttackRange)
        {
            StopMoving();
            SetStateAttacking();
            var attackDir = Heading.Towards(position, targetPosition);
            enemyBase?.PlayAttackAnim(
                attackDir,
                () =>
                {
                    if (getEnemyTarget?.Invoke() is { } stillThere)
                    {
                        stillThere.Damage(this);
                    }
                },
                SetStateNormal);
        }
        else if (distance < ChaseRange && pathfindingTimer <= 0)
        {
            pathfindingTimer = PathfindingInterval;
            SetTargetPosition(targetPosition);
        }
    }

    internal void HandleMovement()
    {
        if (pathVectorList is null)
        {
            enemyBase?.PlayIdleAnim();
            return;
        }
        var point = pathVectorList[currentPathIndex];
        var position = GetPosition();
        if (Vector3.Distance(position, point) > ArrivalDistance)
        {
            var moveDir = Heading.Towards(position, point);
            enemyBase?.PlayMoveAnim(moveDir);
            Transform.Position = position + (moveDir * SPEED * Engine.Time.DeltaTime);
            return;
        }
        currentPathIndex++;
        if (currentPathIndex >= pathVectorList.Count)
        {
            StopMoving();
            enemyBase?.PlayIdleAnim();
        }
    }

    internal void StopMoving() => pathVectorList = null;

    internal void SetStateNormal() => state = State.Normal;

    internal void SetStateAttacking() => state = State.Attacking;

    protected override void OnStart()
    {
        enemyList.Add(this);
        // Registered too, so a player's dash finds units through the registry as it finds any opponent.
        EnemyRegistry.Add(this);
        // A unit set up without a body animator gets one, so its punches still land and end.
        enemyBase = GetComponent<EnemyBodyAnimator>() ?? Owner.AddComponent<EnemyBodyAnimator>();
        healthSystem = new HealthCounter(MaxHealth);
        state = State.Normal;
    }

    protected override void OnFrame()
    {
        pathfindingTimer -= Engine.Time.DeltaTime;
        if (state != State.Normal)
        {
            return;
        }
        HandleMovement();
        if (getEnemyTarget is not null)
        {
            FindTarget();
        }
    }

    protected override void OnDestroyed() => EnemyRegistry.Remove(this);

    protected override Component CloneForInstantiate()
    {
        var copy = (Enemy)base.CloneForInstantiate();
        copy.healthSystem = new HealthCounter(healthSystem.Value, healthSystem.Maximum);
        copy.pathVectorList = pathVectorList is null ? null : new List<Vector3>(pathVectorList);
        return copy;
    }
}
