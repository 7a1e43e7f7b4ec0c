namespace Tavrina.App.Shell;

/// <summary>Something open over a scene that the back key closes before it leaves the scene, such as a panel.</summary>
public interface IBackStep
{
    /// <summary>Closes what is open and returns true; returns false when nothing of it is open.</summary>
    bool TryStepBack();
}
