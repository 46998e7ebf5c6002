/*
 * Switches a chest between three looks by activating one container and deactivating the other two.
 * SetVisuals stores the data and fills in the skin and coin amount without changing the look;
 * ShowPrize reads that stored data, so SetVisuals has to come first.
 */
using Game.Scripts.Data;
using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>What a chest shows: the closed chest, its coins once open, or the best prize it held.</summary>
public sealed class SurpriseBoxVisualsElement : Behaviour
{
    public GameObject? _coinContainer;
    public GameObject? _rewardedItemContainer;
    public GameObject? _chestImageContainer;

    /// <summary>The coin prize's picture.</summary>
    public GameObject? _rewardedItemthumbnailImage;
    public Text? _amountText;
    public Text? _moneyPrizeAmountText;

    /// <summary>The skin prize's picture.</summary>
    public RawImage? _itemPrizethumbnailImage;

    private SurpriseBoxData? _data;

    public void ResetVisuals()
    {
        _chestImageContainer?.SetActive(true);
        _coinContainer?.SetActive(false);
        _rewardedItemContainer?.SetActive(false);
    }

    public void SetVisuals(SurpriseBoxData data)
    {
        _data = data;
        // Without a skin, an image or a portraits instance, the texture from an earlier call stays
        // in place.
        if (data.SkinData is { } skin && _itemPrizethumbnailImage is not null && SkinPortraits.Instance is { } portraits)
        {
            _itemPrizethumbnailImage.texture = portraits.For(skin);
        }

        if (_amountText is not null)
        {
            _amountText.text = "+" + KiloFormatter.KiloFormat((int)data.RewardAmount);
        }
    }

    public void ShowCoins()
    {
        _chestImageContainer?.SetActive(false);
        _rewardedItemContainer?.SetActive(false);
        _coinContainer?.SetActive(true);
    }

    public void ShowPrize()
    {
        _chestImageContainer?.SetActive(false);
        _coinContainer?.SetActive(false);
        _rewardedItemContainer?.SetActive(true);
        // Missing data counts as a money prize, whose amount then falls back to 0.
        var money = _data is null || _data.IsMoneyPrize;
        _rewardedItemthumbnailImage?.SetActive(money);
        _moneyPrizeAmountText?.gameObject.SetActive(money);
        _itemPrizethumbnailImage?.gameObject.SetActive(!money);
        if (money && _moneyPrizeAmountText is not null)
        {
            // The best prize shows MaxRewardAmount, while an ordinary coin chest shows
            // RewardAmount, set in SetVisuals.
            _moneyPrizeAmountText.text = "+" + KiloFormatter.KiloFormat((int)(_data?.MaxRewardAmount ?? 0));
        }
    }
}
