/*
 * Shows the keys as pairs of full and empty icons sharing an index. ResetKeys fills the row and
 * must run before UseKey, which finds nothing to spend while the count is zero.
 */
using Platform;
using QorvexUtils;

namespace Game.Scripts.Views.Elements;

/// <summary>The surprise box's three keys, spent one by one from the right.</summary>
public sealed class SurpriseBoxKeysElement : Behaviour
{
    public List<GameObject> _keys = new();
    public List<GameObject> _emptyKeys = new();

    private readonly QorLog _log = new("SurpriseBoxKeysElement", DebugLevels.Debug);
    private int _activeKeyCount;

    public int ActiveKeyCount => _activeKeyCount;

    public void ResetKeys()
    {
        for (var i = 0; i < _keys.Count; i++)
        {
            _keys[i].SetActive(true);
        }

        for (var i = 0; i < _emptyKeys.Count; i++)
        {
            _emptyKeys[i].SetActive(false);
        }

        _activeKeyCount = _keys.Count;
        gameObject.SetActive(true);
    }

    public void UseKey()
    {
        if (_activeKeyCount <= 0)
        {
            _log.Error("Cannot update key UI!", nameof(UseKey));
            return;
        }

        // Lowered first, so the count doubles as the index of the rightmost full key: with three
        // keys it becomes 2 and _keys[2] goes dark.
        _activeKeyCount--;
        _keys[_activeKeyCount].SetActive(false);
        if (_activeKeyCount < _emptyKeys.Count)
        {
            _emptyKeys[_activeKeyCount].SetActive(true);
        }
    }

    public void Hide() => gameObject.SetActive(false);
}
