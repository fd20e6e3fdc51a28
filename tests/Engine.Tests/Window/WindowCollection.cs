/*
 * Shares one WindowFixture among the test classes in the "Window" collection.
 */
using Engine.Fixtures;

namespace Engine.Tests.Window;

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
