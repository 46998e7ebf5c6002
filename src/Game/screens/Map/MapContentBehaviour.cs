using Platform;

namespace Game.Scripts.Views.Map;

/// <summary>One section of the map; refreshes its buttons each time it becomes active.</summary>
public sealed class MapContentBehaviour : Behaviour
{
    /// <summary>The level buttons below this section, inactive ones included.</summary>
    public MapLevelButtonBehaviour[] LevelButtons => GetComponentsInChildren<MapLevelButtonBehaviour>(true);

    protected override void OnEnable()
    {
        foreach (var button in LevelButtons)
        {
            button.SetInfo();
        }
    }
}
