namespace StreetChase.Engine.Tests;

/// <summary>Engine tests share the current world and other statics, so they never run side by side.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
