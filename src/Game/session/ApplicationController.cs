using Game.Scripts.Data;
using Platform;

namespace Game.Scripts.Controllers;

/// <summary>Applies the sound switch when the game starts.</summary>
public sealed class ApplicationController : Behaviour
{
    protected override void Start()
    {
        AudioListener.volume = PlayerData.SoundEnabled ? 1 : 0;
    }
}
