using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>
/// The shop's two cues: the login prompt for a child who is not signed in (a vibration and the profile
/// button's animation) and the cart's animation when an order was stored. Both animators share one state name.
/// </summary>
internal static class ShopCues
{
    public const string ProfileObject = "profile";
    public const string CartObject = "Cart";
    public const string CueState = "YouHaveToLoginAnim";

    public static void LoginPrompt(Engine engine)
    {
        engine.Vibration.Vibrate();
        Play(engine, ProfileObject);
    }

    public static void CartConfirmation(Engine engine) => Play(engine, CartObject);

    private static void Play(Engine engine, string objectName)
    {
        if (engine.Find(objectName)?.GetComponent<Animator>() is { } animator)
        {
            animator.Play(CueState);
        }
        else
        {
            engine.Log.Warning($"There is no animator on an object named '{objectName}' to play '{CueState}'.");
        }
    }
}
