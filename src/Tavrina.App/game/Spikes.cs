using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>An obstacle that ends the run whenever the runner touches it, dead or not.</summary>
public sealed class Spikes : Component
{
    protected override void OnTriggerEnter2D(BoxCollider2D other)
    {
        if (other.GetComponent<Player>() is not null)
        {
            Player.Die_Static();
        }
    }
}
