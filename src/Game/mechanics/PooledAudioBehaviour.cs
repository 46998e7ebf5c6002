using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>Frees a pooled sound object one second (real time) after each spawn; its source plays on activation.</summary>
public sealed class PooledAudioBehaviour : Behaviour
{
    public const float ReturnDelay = 1f;

    // Seconds of real time until the pending return, negative when none is pending. A countdown rather than a
    // delayed tween: a spawn then costs no allocation, and killing every tween at a level change cannot leave
    // the object in use for good.
    private float _pendingReturn = -1f;

    protected override void OnEnable()
    {
        // The pool makes its copies switched off, so every activation is a spawn.
        _pendingReturn = ReturnDelay;
    }

    protected override void OnDisable()
    {
        _pendingReturn = -1f;
    }

    protected override void Update()
    {
        if (_pendingReturn < 0f)
        {
            return;
        }

        _pendingReturn -= Time.unscaledDeltaTime;
        if (_pendingReturn <= 0f)
        {
            _pendingReturn = -1f;
            gameObject.SetActive(false);
        }
    }
}
