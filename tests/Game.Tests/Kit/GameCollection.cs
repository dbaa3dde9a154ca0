namespace StreetChase.Game.Tests;

/// <summary>The game keeps its state in statics, so its tests never run side by side.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }
