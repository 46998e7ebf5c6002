namespace Bench;

/// <summary>One benchmark; <c>dotnet run -c Release --project bench/Bench -- NAME</c> runs it.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    void Run(BenchReport report);
}
