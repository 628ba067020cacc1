namespace Platform.Tests.Scripting.Pb;

/// <summary>The pb test classes share one compiled set of .proto fixtures.</summary>
[CollectionDefinition(Name)]
public sealed class PbCollection : ICollectionFixture<PbProtos>
{
    public const string Name = "pb";
}
