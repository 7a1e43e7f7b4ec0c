using System.Numerics;
using Tavrina.Platform;
using Tavrina.Platform.Skeletal;

namespace Tavrina.App.Game;

/// <summary>
/// A fighter the child steers: it walks with W, A, S, D or the arrow keys, dashes at the nearest
/// opponent on a click, and flashes red when it is hurt.
/// </summary>
public sealed class PlayerPunch : Component
{
    public const float SPEED = 50;
    public const string TintProperty = "_Tint";

    /// <summary>Alpha of the red tint lost per second: a full flash fades in a sixth of a second.</summary>
    public const float FlashFadePerSecond = 6;

    public const float AimReach = 4;
    public const float DashSearchRange = 20;
    public const float DashStopShort = 12;

    /// <summary>
    /// How long an attack keeps the fighter from walking. After it the fighter walks again, as a child
    /// expects after a punch, instead of staying rooted to the spot for good.
    /// </summary>
    public const float AttackSeconds = 0.3f;

    /// <summary>The fighter that started last.</summary>
    public static PlayerPunch? instance;

    public Player_Base? playerBase;
    public State state = State.Normal;
    public Material? material;
    public Vector4 materialTintColor = new(1, 0, 0, 0);

    private float attackTimeLeft;

    static PlayerPunch()
    {
        ProcessState.Register(() => instance = null);
    }

    public enum State
    {
        Normal = 0,
        Attacking = 1,
    }

    /// <summary>Pushes the fighter <paramref name="knockbackDistance"/> along <paramref name="knockbackDir"/> at once and flashes it.</summary>
    public void DamageKnockback(Vector3 knockbackDir, float knockbackDistance)
    {
        Transform.Position += knockbackDir * knockbackDistance;
        DamageFlash();
    }

    /// <summary>Turns the body full red; the red fades over the next frames.</summary>
    public void DamageFlash()
    {
        materialTintColor = new Vector4(1, 0, 0, 1);
        material?.SetVector(TintProperty, materialTintColor);
    }

    public Vector3 GetPosition() => Transform.Position;

    internal void HandleMovement()
    {
        var input = Engine.Input;
        float horizontal = 0;
        float vertical = 0;
        if (input.GetKey(KeyCode.W) || input.GetKey(KeyCode.UpArrow))
        {
            vertical = +1;
        }
        if (input.GetKey(KeyCode.S) || input.GetKey(KeyCode.DownArrow))
        {
            vertical = -1;
        }
        if (input.GetKey(KeyCode.A) || input.GetKey(KeyCode.LeftArrow))
        {
            horizontal = -1;
        }
        if (input.GetKey(KeyCode.D) || input.GetKey(KeyCode.RightArrow))
        {
            horizontal = +1;
        }
        if (horizontal == 0 && vertical == 0)
        {
            playerBase?.PlayIdleAnim();
            return;
        }
        var moveDir = Vector3.Normalize(new Vector3(horizontal, vertical, 0));
        playerBase?.PlayMoveAnim(moveDir);
        Transform.Position += moveDir * SPEED * Engine.Time.DeltaTime;
    }

    internal void HandleAttack()
    {
        if (!Engine.Input.GetMouseButtonDown(0))
        {
            return;
        }
        SetStateAttacking();
        var position = GetPosition();
        var aim = Heading.Towards(position, PointerWorldPosition.Get(Engine));
        if (EnemyRegistry.GetClosest(position + (aim * AimReach), DashSearchRange) is { } enemy)
        {
            var enemyPosition = enemy.GetPosition();
            var dashDir = Heading.Towards(position, enemyPosition);
            Transform.Position = enemyPosition - (dashDir * DashStopShort);
        }
        else
        {
            Transform.Position = position + (aim * AimReach);
        }
    }

    internal void SetStateNormal() => state = State.Normal;

    internal void SetStateAttacking()
    {
        state = State.Attacking;
        attackTimeLeft = AttackSeconds;
    }

    protected override void OnStart()
    {
        instance = this;
        playerBase = GetComponent<Player_Base>();
        // The renderer is made now if the body animator has not made it yet, so a flash always has a material to go to.
        var body = Owner.Find(BodyAnimator.BodyChildName) ?? Owner.CreateChild(BodyAnimator.BodyChildName);
        var renderer = body.GetComponent<MeshRenderer>() ?? body.AddComponent<MeshRenderer>();
        var shared = renderer.Material ?? GetComponent<BodyAnimator>()?.BodyMaterial;
        // Its own copy, so a flash reddens this body only and not every body that shares the material.
        material = shared is null ? new Material() : new Material(shared);
        renderer.Material = material;
        materialTintColor = new Vector4(1, 0, 0, 0);
        state = State.Normal;
    }

    protected override void OnFrame()
    {
        if (state == State.Normal)
        {
            HandleMovement();
            HandleAttack();
        }
        else
        {
            HandleAttack();
            attackTimeLeft -= Engine.Time.DeltaTime;
            if (state == State.Attacking && attackTimeLeft <= 0)
            {
                SetStateNormal();
            }
        }
        if (materialTintColor.W > 0)
        {
            // Stopped at 0, so the last write leaves the body untinted rather than with a negative alpha.
            materialTintColor.W = MathF.Max(0, materialTintColor.W - (FlashFadePerSecond * Engine.Time.DeltaTime));
            material?.SetVector(TintProperty, materialTintColor);
        }
    }
}
