using Platform;

namespace Game.Scripts.Views.Elements;

/// <summary>A full-screen input blocker, brought to the front when it shows.</summary>
public sealed class BlockerElement : Behaviour
{
    public void Toggle(bool on)
    {
        gameObject.SetActive(on);
        transform.SetAsLastSibling();
    }
}
