using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>
/// The cards of a list's last build, switched off and kept in their order while the list is asked for again,
/// so that the next build shows them once more, each given its template's state back, rather than copying
/// thousands of cards anew (and leaving the old ones for the garbage collector to carry). A card that cannot
/// be given its template's state back, or one the new build does not need, is destroyed.
/// </summary>
internal sealed class CardShelf
{
    private readonly List<SceneObject> cards = [];
    private SceneObject? template;
    private int next;

    /// <summary>Switches the built cards off and keeps them, ahead of any kept before and not used since.</summary>
    public void Keep(List<SceneObject> ready, SceneObject? madeFrom)
    {
        if (!ReferenceEquals(madeFrom, template))
        {
            Clear();
            template = madeFrom;
        }
        cards.RemoveRange(0, next);
        next = 0;
        foreach (var card in ready)
        {
            card.SetActive(false);
        }
        cards.InsertRange(0, ready);
        ready.Clear();
    }

    /// <summary>A kept card given <paramref name="original"/>'s state again, or a new copy of it under <paramref name="parent"/>.</summary>
    public SceneObject Take(Engine engine, SceneObject original, Transform parent)
    {
        while (ReferenceEquals(original, template) && next < cards.Count)
        {
            var card = cards[next++];
            if (card.Transform.Parent == parent && engine.Reinstate(original, card))
            {
                return card;
            }
            card.Destroy();
        }
        return engine.Instantiate(original, parent);
    }

    /// <summary>Destroys the kept cards the build did not take.</summary>
    public void DropRest()
    {
        for (var i = next; i < cards.Count; i++)
        {
            cards[i].Destroy();
        }
        cards.Clear();
        next = 0;
    }

    /// <summary>Destroys every kept card.</summary>
    public void Clear()
    {
        next = 0;
        DropRest();
    }
}
