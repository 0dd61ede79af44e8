using System.Runtime.CompilerServices;

// Tests compare the broad phase with an all-pairs pass; the benchmarks time both.
[assembly: InternalsVisibleTo("Engine.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
