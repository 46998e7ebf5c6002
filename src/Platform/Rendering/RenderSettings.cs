namespace Platform;

/// <summary>
/// The scene's sky and fog. The sky is a vertical gradient read from the <see cref="skybox"/> material:
/// "_TopColor" at the top of the view, "_HorizonColor" across the middle and "_BottomColor" below
/// (each falls back to the material colour). Fog blends geometry towards <see cref="fogColor"/> between
/// <see cref="fogStartDistance"/> and <see cref="fogEndDistance"/> from the camera.
/// </summary>
public static class RenderSettings
{
    public const string TopColorProperty = "_TopColor";
    public const string HorizonColorProperty = "_HorizonColor";
    public const string BottomColorProperty = "_BottomColor";

    public static Material? skybox { get; set; } = DefaultSky();

    public static bool fog { get; set; }

    public static Color fogColor { get; set; } = DefaultFogColor;

    public static float fogStartDistance { get; set; } = 12f;

    public static float fogEndDistance { get; set; } = 60f;

    /// <summary>Light that reaches every surface, also those turned away from the sun.</summary>
    public static Color ambientLight { get; set; } = new(0.42f, 0.46f, 0.56f);

    private static Color DefaultFogColor => new(0.78f, 0.88f, 0.97f);

    /// <summary>A sky material with the three gradient colours.</summary>
    public static Material CreateSky(Color top, Color horizon, Color bottom)
    {
        var sky = new Material(horizon) { name = "Sky" };
        sky.SetColor(TopColorProperty, top);
        sky.SetColor(HorizonColorProperty, horizon);
        sky.SetColor(BottomColorProperty, bottom);
        return sky;
    }

    /// <summary>The three sky colours, top to bottom (a soft blue day when there is no sky material).</summary>
    internal static (Color Top, Color Horizon, Color Bottom) SkyColors()
    {
        var sky = skybox;
        if (sky is null)
        {
            return (new Color(0.33f, 0.6f, 0.95f), new Color(0.72f, 0.86f, 0.98f), new Color(0.9f, 0.94f, 0.98f));
        }

        var c = sky.color;
        var top = sky.TryGetColor(TopColorProperty, out var t) ? t : c;
        var horizon = sky.TryGetColor(HorizonColorProperty, out var h) ? h : c;
        var bottom = sky.TryGetColor(BottomColorProperty, out var b) ? b : horizon;
        return (top, horizon, bottom);
    }

    internal static void Reset()
    {
        skybox = DefaultSky();
        fog = false;
        fogColor = DefaultFogColor;
        fogStartDistance = 12f;
        fogEndDistance = 60f;
        ambientLight = new Color(0.42f, 0.46f, 0.56f);
    }

    private static Material DefaultSky() =>
        CreateSky(new Color(0.33f, 0.6f, 0.95f), new Color(0.72f, 0.86f, 0.98f), new Color(0.9f, 0.94f, 0.98f));
}
