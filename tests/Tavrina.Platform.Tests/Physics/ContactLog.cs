namespace Tavrina.Platform.Tests.Physics;

/// <summary>Writes "trigger a<-b" and "collision a<-b" for every enter hook its object hears.</summary>
internal sealed class ContactLog(List<string> log) : Component
{
    public Action<BoxCollider2D>? OnTrigger { get; set; }

    protected internal override void OnTriggerEnter2D(BoxCollider2D other)
    {
        log.Add($"trigger {Name}<-{other.Name}");
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnCollisionEnter2D(BoxCollider2D other) => log.Add($"collision {Name}<-{other.Name}");
}
