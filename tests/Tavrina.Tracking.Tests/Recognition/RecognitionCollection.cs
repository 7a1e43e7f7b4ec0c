namespace Tavrina.Tracking.Tests.Recognition;

/// <summary>The recognition tests share one set of built pages.</summary>
[CollectionDefinition(Name)]
public sealed class RecognitionCollection : ICollectionFixture<RecognitionFixture>
{
    public const string Name = "Recognition";
}
