using OpenCvSharp;

namespace Tavrina.Tracking.Cameras;

/// <summary>
/// A camera that sees one still picture from a file. Like a camera on a stand over a still page,
/// every <see cref="ICameraSource.TryRead"/> while running delivers a new frame, always the same picture.
/// The file is read at each start, so a start after the file changed shows the new picture. A file that is
/// no regular file, or whose header announces more pixels than a picture may have, is refused unread.
/// </summary>
public sealed class ImageFileSource : CameraSource
{
    private Mat? picture;

    public ImageFileSource(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
    }

    public string Path { get; }

    public override string Description => $"Picture file {Path}";

    protected override int OnStart()
    {
        if (!File.Exists(Path))
        {
            return Fail(CameraResult.FileNotFound, $"The picture file '{Path}' does not exist.");
        }
        Mat read;
        try
        {
            read = PictureFile.Read(Path, ImreadModes.Color);
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return Fail(CameraResult.UnreadableFile, $"The file '{Path}' could not be read as a picture: {problem.Message}");
        }
        picture = read;
        Width = read.Cols;
        Height = read.Rows;
        return CameraResult.Ok;
    }

    protected override bool OnRead(Mat destination)
    {
        picture!.CopyTo(destination);
        return true;
    }

    protected override void OnStop()
    {
        picture?.Dispose();
        picture = null;
    }
}
