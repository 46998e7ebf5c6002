using Game.Scripts.Controllers;
using Platform;

namespace Game.Scripts.Views.Builders;

/// <summary>Builds the game's sound controller with one source per kind of sound, none playing by itself.</summary>
public static class SoundBuilder
{
    public static SoundController Build(Transform parent)
    {
        var root = GameObject.Create("Sound", parent);

        // Inactive while the sources are set up, so none starts on its own when it is added.
        root.SetActive(false);
        var sound = root.AddComponent<SoundController>();
        sound._clickSource = Source(root, "Click");
        sound._coinSource = Source(root, "Coin");
        sound._jingleSource = Source(root, "Jingle");
        sound._starSource = Source(root, "Star");
        sound._musicSource = Source(root, "Music");
        root.SetActive(true);
        return sound;
    }

    private static AudioSource Source(GameObject root, string name)
    {
        var source = GameObject.Create(name, root.transform).AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }
}
