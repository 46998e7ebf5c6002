using Platform;
using Platform.Storage;
using Platform.UI;

namespace Game.Scripts.Data;

/// <summary>A skin asset: its identity, shop picture and rarity, with its unlocked state in the preferences store.</summary>
public abstract class SkinBaseData : Object
{
    public int ID;

    public Sprite? Sprite;

    public SkinRarityType SkinRarityType;

    /// <summary>The preferences entry holding the unlock flag (1 unlocked; absent or 0 locked).</summary>
    protected abstract string UnlockKey { get; }

    public virtual bool IsLocked() => PlayerPrefs.GetInt(UnlockKey, 0) != 1;

    public bool IsUnlocked() => !IsLocked();

    public virtual void Unlock() => PlayerPrefs.SetInt(UnlockKey, 1);

    public abstract bool IsEquipped();

    public abstract void Equip();
}
