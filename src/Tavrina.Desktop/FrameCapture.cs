namespace Tavrina.Desktop;

/// <summary>A file to write once frame <see cref="Frame"/> has been stepped and drawn.</summary>
internal readonly record struct FrameCapture(long Frame, string Path);
