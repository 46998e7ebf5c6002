using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Panels;

/// <summary>One multiplier on the gauge strip; its rectangle's pivot marks where the next field begins.</summary>
public sealed class MultiplierField
{
    public RectTransform? Field;
    public Text? FieldText;
    public int MultiplierValue;
}

/// <summary>The game-over layout with the multiplier gauge and the rewarded claim.</summary>
public sealed class AdGroup
{
    public GameObject? MultiplierArea;
    public Transform? EarnedAmountArea;
    public GameObject? GroupMainObject;
    public Text? EarnedAmountText;
    public Button? ClaimButton;
    public RectTransform? MultiplierGauge;
    public RectTransform? MultiplierGaugeStartPos;
    public RectTransform? MultiplierGaugeEndPos;
}

/// <summary>The game-over layout with a plain claim.</summary>
public sealed class NonAdGroup
{
    public Transform? EarnedAmountArea;
    public GameObject? GroupMainObject;
    public Button? ClaimButton;
    public Text? EarnedAmountText;
}

/// <summary>An element that pops in from nothing to the scale it was registered with.</summary>
public readonly record struct ShrinkElement(Transform Transform, System.Numerics.Vector3 InitialScale);
