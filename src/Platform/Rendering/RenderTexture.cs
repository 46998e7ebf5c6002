namespace Platform;

/// <summary>A picture a camera renders into (its target texture) and the UI can show.</summary>
public sealed class RenderTexture : Object
{
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.width = width;
        this.height = height;
        name = "RenderTexture";
    }

    public int width { get; }

    public int height { get; }

    protected internal override Object CloneAsset() => new RenderTexture(width, height) { name = name };
}
