namespace Platform.Tests.Content.Twins;

/// <summary>The other class named FixtureTwin.</summary>
public sealed class FixtureTwin : Component
{
}
