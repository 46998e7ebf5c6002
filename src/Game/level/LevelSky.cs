using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A level's own sky: the three gradient colours, handed to the level as its sky material when it is made.</summary>
public sealed class LevelSky : Behaviour
{
    public Color top = new(0.33f, 0.6f, 0.95f);

    public Color horizon = new(0.72f, 0.86f, 0.98f);

    public Color bottom = new(0.9f, 0.94f, 0.98f);

    protected override void Awake()
    {
        if (GetComponent<LevelBehaviour>() is { } level)
        {
            level.Skybox = RenderSettings.CreateSky(top, horizon, bottom);
        }
    }
}
