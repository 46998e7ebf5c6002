namespace Platform.UI;

/// <summary>Fades, disables or hides from the pointer a whole branch of widgets.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField]
    private float _alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    /// <summary>Ignores groups above this one.</summary>
    public bool ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }
}
