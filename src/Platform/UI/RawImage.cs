namespace Platform.UI;

/// <summary>Shows a whole texture: a <see cref="RenderTexture"/> a camera draws into, or a <see cref="Texture2D"/>.</summary>
public class RawImage : Graphic
{
    [SerializeField]
    private Object? _texture;

    [SerializeField]
    private Rect _uvRect = new(0, 0, 1, 1);

    /// <summary>A <see cref="RenderTexture"/> or a <see cref="Texture2D"/>.</summary>
    public Object? texture
    {
        get => _texture;
        set
        {
            if (value is not null and not RenderTexture and not Texture2D)
            {
                throw new ArgumentException("a raw image shows a RenderTexture or a Texture2D", nameof(value));
            }

            _texture = value;
            Version++;
        }
    }

    /// <summary>The part of the texture shown (0..1, v up).</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            _uvRect = value;
            Version++;
        }
    }

    /// <summary>Fills <paramref name="mesh"/> with one quad in local space.</summary>
    public void PopulateMesh(UiMesh mesh, Color color)
    {
        var r = rectTransform.rect;
        mesh.AddQuad(r.min, r.max, _uvRect.min, _uvRect.max, color);
    }
}
