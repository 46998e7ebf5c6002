namespace Game.Scripts.Data;

public static class NumberExtensions
{
    /// <summary><paramref name="value"/> clamped into the closed range between the two edges, given in either order.</summary>
    public static float Clamp(this float value, float edge1, float edge2)
    {
        var min = Math.Min(edge1, edge2);
        var max = Math.Max(edge1, edge2);
        return value < min ? min : value > max ? max : value;
    }
}
