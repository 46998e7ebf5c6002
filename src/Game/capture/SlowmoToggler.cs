using Platform;

namespace Game.Scripts.Controllers;

/// <summary>The recording tools' slow motion: a quarter of the game's speed while on.</summary>
public sealed class SlowmoToggler : Behaviour
{
    public const float SlowScale = 0.25f;

    public KeyCode _slowmoKeyCode = KeyCode.M;

    public static bool IsSlow => Time.timeScale == SlowScale;

    public static void Slowmo(bool slowmo) => Time.timeScale = slowmo ? SlowScale : 1f;

    protected override void Update()
    {
        if (Input.GetKeyDown(_slowmoKeyCode))
        {
            Slowmo(!IsSlow);
        }
    }
}
