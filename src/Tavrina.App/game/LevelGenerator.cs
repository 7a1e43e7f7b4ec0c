/*
 * Chains level parts end to end: each new copy is placed at lastEndPosition, which then moves to
 * that copy's own end marker. OnStart seeds the chain from the start part and adds five parts, and
 * OnFrame adds more as the runner nears the end.
 */
using System.Numerics;
using Tavrina.Platform;

namespace Tavrina.App.Game;

/// <summary>Keeps the level growing ahead of the runner from randomly chosen part templates.</summary>
public sealed class LevelGenerator : Component
{
    public const float PLAYER_DISTANCE_SPAWN_LEVEL_PART = 200;
    public const string EndPositionName = "EndPosition";
    public const int PartsAtStart = 5;

    public Transform? levelPart_Start;
    public List<Transform> levelPartList = new();
    public Player? player;
    public Vector3 lastEndPosition;

    protected override void OnStart()
    {
        lastEndPosition = EndOf(levelPart_Start ?? throw new InvalidOperationException("The level has no start part."));
        for (var i = 0; i < PartsAtStart; i++)
        {
            SpawnLevelPart();
        }
    }

    protected override void OnFrame()
    {
        // At most one part is added per frame; at a distance of 199 a part spawns, at exactly 200
        // none does.
        if (player is not null && Vector3.Distance(player.GetPosition(), lastEndPosition) < PLAYER_DISTANCE_SPAWN_LEVEL_PART)
        {
            SpawnLevelPart();
        }
    }

    protected override Component CloneForInstantiate()
    {
        var copy = (LevelGenerator)base.CloneForInstantiate();
        // The copy gets its own list, so adding or removing templates there leaves this one
        // unchanged.
        copy.levelPartList = new List<Transform>(levelPartList);
        return copy;
    }

    internal void SpawnLevelPart()
    {
        var template = levelPartList[Engine.Random.Range(0, levelPartList.Count)];
        var copy = SpawnLevelPart(template, lastEndPosition);
        // Read after the copy has been placed, because its end marker moves with it.
        lastEndPosition = EndOf(copy);
    }

    internal Transform SpawnLevelPart(Transform levelPart, Vector3 spawnPosition)
    {
        var copy = Engine.Instantiate(levelPart.Owner).Transform;
        copy.Position = spawnPosition;
        copy.Rotation = Quaternion.Identity;
        copy.Owner.SetActive(true);
        return copy;
    }

    private static Vector3 EndOf(Transform part) =>
        (part.Find(EndPositionName) ?? throw new InvalidOperationException($"Level part '{part.Owner.Name}' has no '{EndPositionName}'.")).Position;
}
