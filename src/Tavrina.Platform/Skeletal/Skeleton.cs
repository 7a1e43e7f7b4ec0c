/*
 * Indexes a list of body parts by name and by draw order, once, in the constructor; both hold
 * positions in that list, so it must not change afterwards.
 */
namespace Tavrina.Platform.Skeletal;

/// <summary>A named body: its parts ordered so every parent comes before its children.</summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, int> indexByName;

    public Skeleton(string name, IReadOnlyList<BodyPart> partsParentsFirst)
    {
        Name = name;
        Parts = partsParentsFirst;
        indexByName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < partsParentsFirst.Count; i++)
        {
            // A repeated name ends up with the index of its last part.
            indexByName[partsParentsFirst[i].Name] = i;
        }
        // Ties keep list order: draw orders 2, 0, 2 give 1, 0, 2.
        DrawSequence = Enumerable.Range(0, partsParentsFirst.Count)
            .OrderBy(i => partsParentsFirst[i].DrawOrder)
            .ThenBy(i => i)
            .ToArray();
    }

    public string Name { get; }

    public IReadOnlyList<BodyPart> Parts { get; }

    /// <summary>Indexes into <see cref="Parts"/>, back to front.</summary>
    public IReadOnlyList<int> DrawSequence { get; }

    /// <summary>
    /// Case matters; an unknown name gives -1.
    /// </summary>
    public int IndexOf(string partName) => indexByName.TryGetValue(partName, out var i) ? i : -1;

    public BodyPart? Find(string partName) => indexByName.TryGetValue(partName, out var i) ? Parts[i] : null;
}
