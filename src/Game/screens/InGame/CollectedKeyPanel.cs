using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Views.Elements;

/// <summary>The row of three key slots on the in-game panel; a slot fills as its key is collected.</summary>
public sealed class CollectedKeyPanel : Behaviour
{
    public const int SlotCount = 3;

    /// <summary>The filled key images, left to right.</summary>
    public List<GameObject> _keyList = new();

    /// <summary>The empty key images, in the same order.</summary>
    public List<GameObject> _disabledKeyList = new();

    /// <summary>Keys in the wallet and keys popped on this level, which are stored when it ends.</summary>
    public static int HeldCount => Wallet.Keys + LevelSession.HeldKeys;

    /// <summary>The slot the next collected key lands in (the latest collected key's slot).</summary>
    public static int DestinationSlot
    {
        get
        {
            var count = HeldCount;
            return count == 0 ? 0 : (count - 1) % SlotCount;
        }
    }

    public void SetKeys()
    {
        for (var i = 0; i < _disabledKeyList.Count; i++)
        {
            _disabledKeyList[i].SetActive(true);
        }

        for (var i = 0; i < _keyList.Count; i++)
        {
            _keyList[i].SetActive(false);
        }

        var count = HeldCount;
        for (var i = 0; i < count && i < SlotCount && i < _keyList.Count && i < _disabledKeyList.Count; i++)
        {
            _disabledKeyList[i].SetActive(false);
            _keyList[i].SetActive(true);
        }
    }

    /// <summary>The filled key image the collected key flies to.</summary>
    public Transform? GetKeyDestination()
    {
        var slot = DestinationSlot;
        return slot < _keyList.Count ? _keyList[slot].transform : null;
    }

    /// <summary>Fills the destination slot once the flying key has arrived.</summary>
    public void ChangeKeyColor()
    {
        var slot = DestinationSlot;
        if (slot < _keyList.Count && slot < _disabledKeyList.Count)
        {
            _keyList[slot].SetActive(true);
            _disabledKeyList[slot].SetActive(false);
        }
    }
}
