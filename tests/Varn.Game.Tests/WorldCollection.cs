namespace Varn.Game.Tests;

/// <summary>Tests that create a runtime share the engine's current world and run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "World";
}
