/*
 * Chooses how a camera's view is cleared before drawing; SolidColour, the zero value, is Camera's
 * default.
 */
namespace Tavrina.Platform;

public enum CameraClear
{
    SolidColour,
    DepthOnly,
    Nothing,
}
