namespace Platform.Tweening;

/// <summary>How a tween's progress maps to its value. <see cref="Unset"/> takes <see cref="DOTween.DefaultEase"/>.</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,

    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,

    /// <summary>Play again from where the last loop ended, adding the change once more.</summary>
    Incremental,
}

/// <summary>How rotation tweens reach their end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest arc to the end orientation.</summary>
    Fast,

    /// <summary>Through the Euler angles as given, so (0, 0, 720) turns twice.</summary>
    FastBeyond360,
}
