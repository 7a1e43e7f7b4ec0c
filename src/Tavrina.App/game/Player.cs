/*
 * Each frame copies the number in the coin label into the static score, then either waits or runs.
 * Waiting ends once StartGame has set timeToStart and the box cast finds ground; from then on Run
 * sets the velocity and picks the pose, and ApplySpeedLadder may raise that speed. Falling to the
 * limit calls Die_Static, which settles the stored high score, has Die stop the body and fill the
 * labels, and shows the game-over panel. OnStart sets the shared instance and the components these
 * steps rely on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>
/// The runner: waits for the start control and the ground, runs right at a speed that steps up
/// with the score, jumps on a tap, and ends the run when it falls too low or hits spikes.
/// </summary>
public sealed class Player : Component
{
    public const string HighScoreKey = "HighScore";
    public const string FirstTimeKey = "isFirstTime";
    public const string ScorePrefix = "Score: ";
    public const float RunSpeed = 65;
    public const float FasterSpeed = 80;
    public const float FastestSpeed = 100;
    public const int FasterFromCoins = 150;
    public const int FastestFromCoins = 250;
    public const float JumpSpeed = 120;
    public const float FallLimit = -350;
    public const float JumpFlagSeconds = 0.5f;

    /// <summary>The runner of the current scene.</summary>
    public static Player? instance;

    /// <summary>The score as decimal text, read back from the score label every frame; "0" before the first read, so a death in the very first physics step still has a score.</summary>
    public static string score = "0";

    /// <summary>The high score the game-over window shows; settled at game over.</summary>
    public static string highScore = "";

    public int platformsLayerMask;
    public Player_Base? playerBase;
    public Rigidbody2D? rigidbody2d;
    public BoxCollider2D? boxCollider2d;
    /// <summary>
    /// Also read by the start control and the outfit picker, which take false to mean that the run
    /// has begun.
    /// </summary>
    public bool waitForStart = true;
    public bool isDead;
    /// <summary>
    /// Stays set once StartGame has run, so a press made in the air still starts the run on
    /// landing.
    /// </summary>
    public bool timeToStart;
    public Label? coins;
    public Label? finalScore;
    public Label? highScoreResult;
    public SceneObject? Girl;
    public SceneObject? girlTwo;
    public SceneObject? girlThree;
    public SceneObject? girlFour;
    public SceneObject? girlFive;
    public SceneObject? girlSix;
    public SceneObject? highScoreAnim;
    public AudioSource? jumpSound;

    static Player()
    {
        // Static values outlive a scene, so the registered action puts them back to their starting
        // values.
        ProcessState.Register(() =>
        {
            instance = null;
            score = "0";
            highScore = "";
        });
    }

    /// <summary>Bound to the start control.</summary>
    public void StartGame() => timeToStart = true;

    public Vector3 GetPosition() => Transform.Position;

    /// <summary>Ends the run of the current runner and settles the high score; safe to call again after the end.</summary>
    public static void Die_Static()
    {
        // With no runner the high score is still settled through the current engine; with neither
        // there is nothing to do.
        var engine = instance?.Owner.Engine ?? Engine.Current;
        if (engine is null)
        {
            return;
        }
        var preferences = engine.Preferences;
        // Any value but "false" counts as the first game, so its score is stored without a
        // comparison. Die then writes "false", which sends later games to the comparison below.
        if (preferences.GetString(FirstTimeKey) != "false")
        {
            preferences.SetString(HighScoreKey, score);
            // Set before Die, which copies highScore into the result label.
            highScore = score;
            instance?.Die();
            GameOverWindow.Show();
            engine.Log.Info(preferences.GetString(HighScoreKey));
            return;
        }
        var stored = ParseWhole(preferences.GetString(HighScoreKey));
        var current = ParseWhole(score);
        // An unreadable stored value is replaced by the score. Otherwise only a higher score wins:
        // with 40 stored, 41 replaces it, while 40 or an unreadable score leaves it.
        if (stored is null || (current is { } value && value > stored))
        {
            preferences.SetString(HighScoreKey, score);
            highScore = score;
            engine.Log.Info(preferences.GetString(HighScoreKey));
        }
        else
        {
            engine.Log.Info("did not break it");
            engine.Log.Info(preferences.GetString(HighScoreKey));
            highScore = preferences.GetString(HighScoreKey);
        }
        instance?.Die();
        GameOverWindow.Show();
    }

    /// <summary>The runner's half of game over; only <see cref="Die_Static"/> calls it.</summary>
    public void Die()
    {
        isDead = true;
        if (rigidbody2d is not null)
        {
            rigidbody2d.Velocity = Vector2.Zero;
        }
        if (finalScore is not null)
        {
            finalScore.Text = score;
        }
        if (highScoreResult is not null)
        {
            highScoreResult.Text = highScore;
        }
        Engine.Preferences.SetString(FirstTimeKey, "false");
    }

    internal bool IsGrounded()
    {
        if (boxCollider2d is null)
        {
            return false;
        }
        var bounds = boxCollider2d.Bounds;
        // Casts a box of the collider's own size one unit down, against the platform layers only,
        // so the runner counts as grounded slightly before touching.
        var hit = Engine.Physics.BoxCast(bounds.Centre, new Vector2(bounds.Width, bounds.Height), new Vector2(0, -1), 1, platformsLayerMask);
        return hit is not null;
    }

    internal IEnumerator Jump()
    {
        var skin = FirstActiveSkin();
        // With no active skin, or one without an animator, the routine ends here and only the
        // animation flag is skipped; Run has already set the jump velocity.
        if (skin?.GetComponent<Animator>() is not { } animator)
        {
            yield break;
        }
        animator.SetBool("Jump", true);
        yield return new WaitSeconds(JumpFlagSeconds);
        // The skin taken at the start, even if another one has become active meanwhile.
        animator.SetBool("Jump", false);
    }

    internal void HandleMovement() => SetVelocity(RunSpeed, null);

    protected override void OnStart()
    {
        instance = this;
        playerBase = GetComponent<Player_Base>();
        rigidbody2d = GetComponent<Rigidbody2D>();
        boxCollider2d = GetComponent<BoxCollider2D>();
        waitForStart = true;
        isDead = false;
    }

    protected override void OnFrame()
    {
        // Read ahead of the isDead check, so the score keeps following the label after the run has
        // ended.
        if (coins is not null)
        {
            score = CountText(coins);
        }
        if (isDead)
        {
            return;
        }
        if (waitForStart)
        {
            playerBase?.PlayIdleAnim();
            if (IsGrounded() && timeToStart)
            {
                waitForStart = false;
                FirstActiveSkin()?.GetComponent<Animator>()?.SetTrigger("StartRunning");
            }
        }
        else
        {
            Run();
        }
        // Checked outside the branch above, so a fall while still waiting for the start ends the
        // run too.
        if (Transform.Position.Y <= FallLimit)
        {
            Die_Static();
            Engine.Log.Info("Game Over");
        }
        // Comes after Run, which sets the speed back to 65 each frame; the ladder has to overwrite
        // it again every time.
        ApplySpeedLadder();
        PlayBadgeIfBeaten();
    }

    /// <summary>
    /// Null stands for text that is not a whole number, including empty text, so callers can tell
    /// it from a real 0.
    /// </summary>
    private static int? ParseWhole(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>
    /// "Score: 42" gives "42"; a label holding just the prefix, or anything no longer than it,
    /// gives an empty string.
    /// </summary>
    private static string CountText(Label label) =>
        label.Text.Length > ScorePrefix.Length ? label.Text[ScorePrefix.Length..] : "";

    private void Run()
    {
        var input = Engine.Input;
        // Only the frame in which the first touch begins counts, so holding a finger down does not
        // jump again on landing.
        if (IsGrounded() && input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
        {
            SetVelocity(0, JumpSpeed);
            jumpSound?.Play();
            StartRoutine(Jump());
        }
        // Replaces the horizontal speed alone, so a jump set just above leaves here as (65, 120).
        HandleMovement();
        // Without a rigidbody this is zero, and a grounded runner then gets the idle pose.
        var velocity = rigidbody2d?.Velocity ?? Vector2.Zero;
        if (IsGrounded())
        {
            if (velocity.X != 0)
            {
                playerBase?.PlayMoveAnim(new Vector3(velocity.X, 0, 0));
            }
            else
            {
                playerBase?.PlayIdleAnim();
            }
        }
        else
        {
            playerBase?.PlayJumpAnim(new Vector3(velocity.X, velocity.Y, 0));
        }
    }

    private void ApplySpeedLadder()
    {
        if (ParseWhole(coins is null ? "" : CountText(coins)) is not { } count)
        {
            return;
        }
        // The higher threshold is tested first, since 250 coins also pass the lower one: 149 keeps
        // 65, 150 gives 80 and 250 gives 100.
        if (count >= FastestFromCoins)
        {
            SetVelocity(FastestSpeed, null);
        }
        else if (count >= FasterFromCoins)
        {
            SetVelocity(FasterSpeed, null);
        }
    }

    private void PlayBadgeIfBeaten()
    {
        // Without a readable stored high score there is nothing to beat, so the badge stays
        // unplayed.
        if (ParseWhole(Engine.Preferences.GetString(HighScoreKey)) is not { } stored || ParseWhole(score) is not { } current)
        {
            return;
        }
        if (current > stored)
        {
            highScoreAnim?.GetComponent<Animator>()?.Play("HighScoreAnim");
        }
    }

    /// <summary>Sets the body's velocity; a null <paramref name="y"/> keeps the vertical part.</summary>
    private void SetVelocity(float x, float? y)
    {
        if (rigidbody2d is not null)
        {
            rigidbody2d.Velocity = new Vector2(x, y ?? rigidbody2d.Velocity.Y);
        }
    }

    private SceneObject? FirstActiveSkin()
    {
        // When several skins are active, the earliest in this order is used.
        foreach (var skin in new[] { Girl, girlTwo, girlThree, girlFour, girlFive, girlSix })
        {
            if (skin is { ActiveInHierarchy: true })
            {
                return skin;
            }
        }
        return null;
    }
}
