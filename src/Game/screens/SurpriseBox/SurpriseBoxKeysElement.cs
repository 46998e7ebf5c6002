using Platform;
using QorvexUtils;

namespace Game.Scripts.Views.Elements;

/// <summary>The surprise box's keys (three slots), spent one by one from the right.</summary>
public sealed class SurpriseBoxKeysElement : Behaviour
{
    public List<GameObject> _keys = new();
    public List<GameObject> _emptyKeys = new();

    private readonly QorLog _log = new("SurpriseBoxKeysElement", DebugLevels.Debug);
    private int _activeKeyCount;

    public int ActiveKeyCount => _activeKeyCount;

    /// <summary>Shows <paramref name="held"/> keys (at most three) and empty slots for the rest.</summary>
    public void ShowKeys(int held)
    {
        _activeKeyCount = Math.Clamp(held, 0, _keys.Count);
        for (var i = 0; i < _keys.Count; i++)
        {
            _keys[i].SetActive(i < _activeKeyCount);
        }

        for (var i = 0; i < _emptyKeys.Count; i++)
        {
            _emptyKeys[i].SetActive(i >= _activeKeyCount);
        }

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
