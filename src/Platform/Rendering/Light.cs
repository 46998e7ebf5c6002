namespace Platform;

/// <summary>The sun: a directional light shining along its transform's +z. The first enabled one lights the scene.</summary>
public sealed class Light : Behaviour
{
    public Light()
    {
        RenderRegistry.EnsureRegistered();
    }

    public Color color { get; set; } = new(1f, 0.97f, 0.92f);

    public float intensity { get; set; } = 1f;

    protected internal override void OnEnable() => RenderRegistry.Add(RenderRegistry.Lights, this);

    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.Lights, this);
}
