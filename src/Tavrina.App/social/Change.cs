using Tavrina.Platform;

namespace Tavrina.App.Social;

/// <summary>
/// The dress-up buttons: each shows one variant of Tavrina's eyes, hair or dress and hides the others of its
/// group. A choice number outside the group changes nothing; nothing is kept, so each visit starts from the scene's own.
/// </summary>
public sealed class Change : Component
{
    public SceneObject? eyeGreen;
    public SceneObject? eyeBlue;
    public SceneObject? eyeBrown;
    public SceneObject? hairBlack;
    public SceneObject? hairBlonde;
    public SceneObject? hairBrown;
    public SceneObject? dress1;
    public SceneObject? dress2;
    public SceneObject? dress3;
    public SceneObject? dress4;

    /// <summary>0 blue, 1 brown, 2 green.</summary>
    public void ChangeEyes(int choice) => Show(choice, eyeBlue, eyeBrown, eyeGreen);

    /// <summary>0 black, 1 brown, 2 blonde.</summary>
    public void ChangeHair(int choice) => Show(choice, hairBlack, hairBrown, hairBlonde);

    /// <summary>0 to 3: the first to the fourth dress.</summary>
    public void Dresses(int choice) => Show(choice, dress1, dress2, dress3, dress4);

    private static void Show(int choice, params SceneObject?[] variants)
    {
        if (choice < 0 || choice >= variants.Length)
        {
            return;
        }
        for (var i = 0; i < variants.Length; i++)
        {
            variants[i]?.SetActive(i == choice);
        }
    }
}
