/*
 * Reads the native image library's version, which must start with "4.".
 */
namespace Tavrina.Tracking.Tests;

public sealed class TrackingLibraryTests
{
    [Fact]
    public void The_native_image_library_loads() => Assert.StartsWith("4.", TrackingLibrary.NativeVersion);
}
