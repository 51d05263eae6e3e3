namespace RallyMerge.Game.Tests;

/// <summary>
/// Tests that touch the game's static singletons. Creating a world resets them, so these run one at a
/// time and never alongside other test collections.
/// </summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;
