namespace Octoblock.Tests;

/// <summary>Tests that touch process-wide state (the runtime, log, random source, stores) run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection;
