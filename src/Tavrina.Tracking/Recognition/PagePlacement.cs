namespace Tavrina.Tracking.Recognition;

/// <summary>
/// Where a synthetic view of an evaluation puts a page. <paramref name="Scale"/> 1 is the largest frontal page that fits the frame
/// (with its in-plane rotation). Its centre is seen at (<paramref name="CentreX"/>, <paramref name="CentreY"/>) as
/// fractions of the frame; it faces the camera along that line of sight, turned by <paramref name="RollDegrees"/>
/// about its normal, and is then tilted away from the line of sight by <paramref name="TiltDegrees"/> about an axis
/// in its plane at <paramref name="TiltAxisDegrees"/> from its x axis.
/// </summary>
public readonly record struct PagePlacement(double Scale, double TiltDegrees, double TiltAxisDegrees, double RollDegrees, double CentreX = 0.5, double CentreY = 0.5)
{
    public static PagePlacement Frontal(double scale, double centreX = 0.5, double centreY = 0.5) => new(scale, 0, 0, 0, centreX, centreY);
}
