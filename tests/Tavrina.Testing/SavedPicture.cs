using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Testing;

/// <summary>One picture a <see cref="RecordingGallery"/> was asked to keep, and what it answered.</summary>
public sealed record SavedPicture(Texture2D Image, string Album, string FileName, GalleryPermission Answer);
