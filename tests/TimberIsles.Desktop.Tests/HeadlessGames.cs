namespace TimberIsles.Desktop.Tests;

/// <summary>
/// Test classes that play a whole headless game: the game's singletons are process-wide, so two
/// such games running side by side would play in each other's world. They run one at a time.
/// </summary>
[CollectionDefinition(Name)]
public sealed class HeadlessGames
{
    public const string Name = "Headless games";
}
