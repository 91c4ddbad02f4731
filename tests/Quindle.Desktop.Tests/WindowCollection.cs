/*
 * Runs the window tests one at a time on one shared WindowFixture.
 */
namespace Quindle.Desktop.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
