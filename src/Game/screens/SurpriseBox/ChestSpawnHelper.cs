/*
 * Clear empties the grid and Spawn adds one active copy of the template, so a caller that refills
 * the grid clears it first and then spawns once per chest.
 */
using Platform;

namespace Game.Scripts.Views.Elements;

/// <summary>Lays the surprise box's chests out in its grid from one chest template.</summary>
public sealed class ChestSpawnHelper : Behaviour
{
    public Transform? _gridLayout;
    public SurpriseBoxElement? _surpriseBoxElementTemplate;

    public void Clear()
    {
        if (_gridLayout is null)
        {
            return;
        }

        for (var i = _gridLayout.childCount - 1; i >= 0; i--)
        {
            var child = _gridLayout.GetChild(i).gameObject;
            // Hidden before it is destroyed, so an old chest does not show beside the new ones.
            child.SetActive(false);
            Destroy(child);
        }
    }

    public SurpriseBoxElement? Spawn()
    {
        if (_gridLayout is null || _surpriseBoxElementTemplate is null)
        {
            return null;
        }

        var chest = Instantiate(_surpriseBoxElementTemplate, _gridLayout);
        chest.gameObject.SetActive(true);
        return chest;
    }
}
