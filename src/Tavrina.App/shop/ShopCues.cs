using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>
/// The shop's cues: the login prompt for a child who is not signed in (a vibration and the profile
/// button's animation), the cart's animation when an order was stored, and a bubble in its place when
/// it was not (no network, a refusing server), so no order vanishes without a word. The animators share
/// one state name.
/// </summary>
internal static class ShopCues
{
    public const string ProfileObject = "profile";
    public const string CartObject = "Cart";
    public const string OrderFailedObject = "OrderFailed";
    public const string CueState = "YouHaveToLoginAnim";

    public static void LoginPrompt(Engine engine)
    {
        engine.Vibration.Vibrate();
        Play(engine, ProfileObject);
    }

    public static void CartConfirmation(Engine engine) => Play(engine, CartObject);

    public static void OrderFailed(Engine engine) => Play(engine, OrderFailedObject);

    private static void Play(Engine engine, string objectName)
    {
        if (engine.Find(objectName)?.GetComponent<Animator>() is { } animator)
        {
            // A cue given again while it shows pops up again.
            animator.Play(CueState, restart: true);
        }
        else
        {
            engine.Log.Warning($"There is no animator on an object named '{objectName}' to play '{CueState}'.");
        }
    }
}
