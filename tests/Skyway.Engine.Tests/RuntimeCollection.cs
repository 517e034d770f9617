namespace Skyway.Engine.Tests;

/// <summary>Only one game runtime exists at a time, so tests that make one never run side by side.</summary>
[CollectionDefinition("runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
