namespace VoskStats;

/// <summary>A record that says when one of its values changed, so an <see cref="ObjectStat{T}"/> can persist it.</summary>
public interface IObservableModel
{
    event Action? PropertyChanged;
}
