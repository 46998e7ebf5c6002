namespace QorvexNavigation;

/// <summary>Where a waiting popup goes: behind everything waiting, or ahead of it.</summary>
public enum NavigationType : byte
{
    Queue = 0,
    Stack = 1,
}
