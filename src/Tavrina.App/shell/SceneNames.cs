/*
 * Holds the names that scene loads and checks of the active scene share, such as BackKeyHandler's
 * test for Home.
 */
namespace Tavrina.App.Shell;

/// <summary>The scene catalogue's names, as the platform loads them.</summary>
public static class SceneNames
{
    public const string Home = "Tavrina";
    public const string Story = "StoryScene";
    public const string StoryTwoD = "QA-Story";
    public const string Coloring = "ColoringScene";
    public const string Game = "TavrinaGame";
    public const string Selfies = "Selfies";

    /// <summary>
    /// Written out by hand, so a new constant must be added here too.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[] { Home, Story, StoryTwoD, Coloring, Game, Selfies };
}
