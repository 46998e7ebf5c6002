using System.Globalization;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>A balloon that needs several hits: each hit counts down its label and pushes it; only the last one pops it.</summary>
public sealed class MultipleHitBalloonBehaviour : BalloonBehaviour
{
    public int _multiplyValue = 1;

    public TextMesh? _text;

    public Rigidbody? _rigidbody;

    public Collider? _collider;

    public ParticleSystem? _particle;

    /// <summary>Hits still needed.</summary>
    public int MultiplyValue => _multiplyValue;

    public override void Pop()
    {
        if (IsPopped)
        {
            return;
        }

        _multiplyValue -= 1;
        if (_multiplyValue <= 0)
        {
            SetLabel(string.Empty);
            base.Pop();
            return;
        }

        if (_particle is not null)
        {
            var hit = Instantiate(_particle, transform.position, System.Numerics.Quaternion.Identity);
            hit.main.startColor = CentreColour();
            hit.Play();
        }

        SetLabel(_multiplyValue.ToString(CultureInfo.InvariantCulture));
        SetBalloonSkin(_currentBalloonSkinData);
    }

    /// <summary>Pushes the balloon away from the ball that hit it.</summary>
    public void ForceApply(BallController ball)
    {
        if (_rigidbody is not null && ball.Rigidbody is { } body)
        {
            _rigidbody.AddForce(-body.velocity, ForceMode.VelocityChange);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _rigidbody ??= GetComponent<Rigidbody>();
        _text ??= MakeLabel();
        SetLabel(_multiplyValue.ToString(CultureInfo.InvariantCulture));
    }

    // A design without its own label gets the count drawn in front of the balloon.
    private TextMesh MakeLabel()
    {
        var label = new GameObject("Label");
        label.transform.SetParent(transform, false);
        label.transform.localPosition = new System.Numerics.Vector3(0, 0, -0.7f);
        var text = label.AddComponent<TextMesh>();
        text.characterSize = 0.8f;
        return text;
    }

    private void SetLabel(string value)
    {
        if (_text is not null)
        {
            _text.text = value;
        }
    }

    // The hit spark takes the colour in the middle of the balloon's picture (its plain colour without one).
    private Color CentreColour()
    {
        var material = Renderer?.sharedMaterial;
        if (material?.mainTexture is Texture2D texture && texture.width > 0 && texture.height > 0)
        {
            return texture.GetPixel(texture.width / 2, texture.height / 2);
        }

        return material?.color ?? _balloonColor;
    }
}
