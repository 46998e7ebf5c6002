namespace Game.Scripts.Helpers;

/// <summary>Converts between a value in a range and its percentage of that range.</summary>
public static class PercentHelper
{
    public static float GetPercent(float input, float min, float max) => (input - min) * 100f / (max - min);

    public static float GetValueFromPercent(float percentage, float min, float max) => ((max - min) * percentage / 100f) + min;
}
