namespace Tavrina.Tracking.Cameras;

/// <summary>
/// Where the virtual camera is over the desk: its axes (x right, y up, z forward, in desk coordinates) and its position.
/// </summary>
internal readonly record struct DeskView(Matrix3d CameraToDesk, Vector3d Position)
{
    /// <summary>
    /// A camera circling a point on the desk: at pitch 0 it looks straight down with the desk's y up the frame;
    /// pitching moves it toward the child (−y) so it looks across the desk; heading turns the whole circle
    /// anticlockwise as seen from above.
    /// </summary>
    public static DeskView Orbit(Vector3d target, double headingDegrees, double pitchDegrees, double distance)
    {
        var (sinHeading, cosHeading) = Math.SinCos(headingDegrees * Math.PI / 180);
        var (sinPitch, cosPitch) = Math.SinCos(pitchDegrees * Math.PI / 180);
        var right = new Vector3d(cosHeading, sinHeading, 0);
        var up = new Vector3d(-sinHeading * cosPitch, cosHeading * cosPitch, -sinPitch);
        var forward = new Vector3d(-sinHeading * sinPitch, cosHeading * sinPitch, cosPitch);
        return new DeskView(Matrix3d.FromColumns(right, up, forward), target - (distance * forward));
    }

    public Matrix3d DeskToCamera => CameraToDesk.Transposed;

    public Vector3d ToCamera(Vector3d desk) => DeskToCamera * (desk - Position);
}
