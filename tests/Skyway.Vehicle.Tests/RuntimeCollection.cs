namespace Skyway.Vehicle.Tests;

/// <summary>Tests that make a game runtime run one at a time: there is one runtime per process.</summary>
[CollectionDefinition("runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
