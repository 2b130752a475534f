namespace Bench;

/// <summary>
/// A named benchmark: <c>dotnet run -c Release --project bench -- NAME</c> runs it. It prints its figures on its
/// last line as <c>NAME: key=value ...</c>. Benchmarks are found by reflection, so adding one is adding a file.
/// </summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    /// <summary>Runs and returns the process exit code.</summary>
    int Run(string[] args);
}
