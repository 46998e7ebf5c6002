using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Fades a mark a popped balloon leaves (its "pop" label, its splash) a few seconds after it shows, and at once when
/// the level ends, so no mark outlasts the moment or is left behind the result panel.
/// </summary>
public sealed class MarkFade : Behaviour
{
    public const float HoldSeconds = 2.5f;
    public const float FadeSeconds = 0.6f;

    private TextMesh? _text;
    private Renderer? _renderer;
    private LevelBehaviour? _level;
    private Color _colour;
    private Color _outline;
    private float _age;
    private bool _running;

    /// <summary>Starts the count from the mark's colour as it is now; the mark hides once faded.</summary>
    public void Play()
    {
        _text ??= GetComponent<TextMesh>();
        _renderer ??= GetComponent<Renderer>();
        if (_text is not null)
        {
            _colour = _text.color;
            _outline = _text.outlineColor;
        }
        else if (_renderer?.material is { } material)
        {
            _colour = material.color;
        }

        _level = GetComponentInParent<LevelBehaviour>(true);
        _age = 0;
        _running = true;
    }

    /// <summary>Skips the rest of the wait: the fade starts now.</summary>
    public void FadeNow()
    {
        if (_running && _age < HoldSeconds)
        {
            _age = HoldSeconds;
        }
    }

    // Real time: the tutorial stops game time, and its marks must still go.
    protected override void Update()
    {
        if (!_running)
        {
            return;
        }

        if (_level is { IsCompleted: true })
        {
            FadeNow();
        }

        _age += Time.unscaledDeltaTime;
        if (_age < HoldSeconds)
        {
            return;
        }

        var left = 1f - ((_age - HoldSeconds) / FadeSeconds);
        if (left <= 0)
        {
            _running = false;
            Apply(1f);
            gameObject.SetActive(false);
            return;
        }

        Apply(left);
    }

    private void Apply(float share)
    {
        if (_text is not null)
        {
            _text.color = _colour.WithAlpha(_colour.a * share);
            _text.outlineColor = _outline.WithAlpha(_outline.a * share);
        }
        else if (_renderer?.material is { } material)
        {
            material.color = _colour.WithAlpha(_colour.a * share);
        }
    }
}
