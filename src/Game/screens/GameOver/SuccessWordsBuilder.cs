/*
 * Creates the label for the praise word and the SuccessWordsElement that animates it, and wires
 * the two together before returning.
 */
using Game.Scripts.Views.Elements;
using Platform;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the praise word over the arena, hidden until a level is won.</summary>
public static class SuccessWordsBuilder
{
    public static SuccessWordsElement Build(Transform parent)
    {
        var holder = Node("Success Words", parent, Centre.Sized(1000, 220).Offset(0, 300));
        var element = holder.gameObject.AddComponent<SuccessWordsElement>();
        element._successWord = Label("Word", holder, "Great", 130, Centre.Sized(1000, 220), Orange);
        // Only the label is switched off; the element's own object is left on, so it can still
        // receive level results.
        element._successWord.gameObject.SetActive(false);
        return element;
    }
}
