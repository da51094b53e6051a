namespace EndToEnd.Tests;

/// <summary>
/// Tests that seed a data folder through the app's own database layer in the test process: its running
/// database is one static, so they take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessDatabase
{
    public const string Name = "seeds a database in the test process";
}
