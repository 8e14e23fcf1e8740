/*
 * Names the ways a screen can be turned; ScreenDevice records an AutoRotation request as Portrait.
 */
namespace Pelmora.Platform.Device;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }
