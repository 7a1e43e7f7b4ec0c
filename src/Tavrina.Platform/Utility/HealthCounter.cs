namespace Tavrina.Platform;

/// <summary>Whole health points between 0 and a maximum; damage stops at 0, and below 1 the unit is dead.</summary>
public sealed class HealthCounter
{
    public HealthCounter(int maximum)
        : this(maximum, maximum)
    {
    }

    public HealthCounter(int value, int maximum)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maximum, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(value, maximum);
        Value = value;
        Maximum = maximum;
    }

    public int Value { get; private set; }

    public int Maximum { get; }

    public float Fraction => (float)Value / Maximum;

    public bool IsDead => Value < 1;

    /// <summary>Takes <paramref name="amount"/> points, never going below 0.</summary>
    public void Damage(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        Value = Math.Max(0, Value - amount);
    }
}
