namespace Tavrina.Desktop;

/// <summary>A box of whole window pixels from the top left, as the scissor takes it.</summary>
internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The smallest box of whole pixels that holds the window area from <paramref name="left"/> to <paramref name="right"/> and <paramref name="top"/> down to <paramref name="bottom"/>.</summary>
    public static PixelBox Around(float top, float left, float right, float bottom)
    {
        var x = (int)MathF.Floor(left);
        var y = (int)MathF.Floor(top);
        return new PixelBox(x, y, (int)MathF.Ceiling(right) - x, (int)MathF.Ceiling(bottom) - y);
    }

    /// <summary>The part of this box inside <paramref name="other"/>; empty when they do not meet.</summary>
    public PixelBox Within(PixelBox other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var width = Math.Min(X + Width, other.X + other.Width) - x;
        var height = Math.Min(Y + Height, other.Y + other.Height) - y;
        return new PixelBox(x, y, Math.Max(width, 0), Math.Max(height, 0));
    }
}
