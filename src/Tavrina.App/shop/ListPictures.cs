using System.Collections;
using Tavrina.Art;
using Tavrina.Platform;

namespace Tavrina.App.Shop;

/// <summary>
/// The pictures of one list build, kept by address. A long list shows a few pictures many times over: each
/// address is fetched and decoded once, its pixels taken from the list's <see cref="PictureBudget"/> once,
/// and a later card with the same address gets that picture at once, or the broken one when it failed,
/// without asking again.
/// </summary>
internal sealed class ListPictures(PictureBudget budget)
{
    /// <summary>
    /// Cards given a kept picture in one frame before the build goes on in the next, so that a list of
    /// thousands fills over a few frames and no frame takes long.
    /// </summary>
    public const int CardsPerFrame = 50;

    private readonly Dictionary<string, Texture2D?> kept = new(StringComparer.Ordinal);
    private long frame = -1;
    private int placedThisFrame;

    public ListPictures()
        : this(new PictureBudget())
    {
    }

    /// <summary>
    /// Gives the card its picture and hides its placeholder: at once, with null to go on in the same frame,
    /// when the address was fetched before in this build; otherwise the wait for the picture, which places it.
    /// Also the wait for the next frame once this frame has placed <see cref="CardsPerFrame"/> kept pictures.
    /// </summary>
    public IEnumerator? Show(Engine engine, CardSlots slots, string address, int placeholderSlot)
    {
        if (!kept.TryGetValue(address, out var picture))
        {
            return Fetch(engine, slots, address, placeholderSlot);
        }
        Place(slots, picture, placeholderSlot);
        if (engine.Time.FrameCount != frame)
        {
            frame = engine.Time.FrameCount;
            placedThisFrame = 0;
        }
        return ++placedThisFrame < CardsPerFrame ? null : NextFrame();
    }

    private IEnumerator Fetch(Engine engine, CardSlots slots, string address, int placeholderSlot)
    {
        Texture2D? picture = null;
        yield return BackendClient.FetchPicture(engine.Http, address, engine.Log, p => picture = p, budget);
        kept[address] = picture;
        Place(slots, picture, placeholderSlot);
    }

    // A picture that failed, is not a picture or does not fit what is left of the budget is shown as a plain
    // framed landscape, so no frame is left empty; the placeholder goes whatever the outcome.
    private static void Place(CardSlots slots, Texture2D? picture, int placeholderSlot)
    {
        if (slots.Picture is { } raw)
        {
            raw.Texture = picture ?? Icons.NoPicture.Texture;
        }
        slots.Image(placeholderSlot)?.Owner.SetActive(false);
    }

    private static IEnumerator NextFrame()
    {
        yield return null;
    }
}
