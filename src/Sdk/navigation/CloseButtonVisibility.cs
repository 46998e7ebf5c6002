using Platform;
using Platform.UI;

namespace QorvexNavigation;

/// <summary>Shows or hides a view's close button with its elements, attaching the click only while shown.</summary>
internal static class CloseButtonVisibility
{
    public static void Apply(Button? button, List<GameObject> elements, bool visible, Action onClick)
    {
        if (!button.IsAlive())
        {
            return;
        }

        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i].IsAlive())
            {
                elements[i].SetActive(visible);
            }
        }

        button.gameObject.SetActive(visible);

        // Detach first in both cases so that showing twice never attaches the click twice.
        button.onClick.RemoveListener(onClick);
        if (visible)
        {
            button.onClick.AddListener(onClick);
        }
    }

    public static bool IsPressable(Button? button) => button.IsAlive() && button.gameObject.activeInHierarchy;
}
