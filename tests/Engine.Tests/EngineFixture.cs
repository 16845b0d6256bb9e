/*
 * Tests run one by one because they share static engine state.
 */
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace IronRails.Engine.Tests;

public abstract class EngineTest : IronRails.Tests.WorldTest
{
}
