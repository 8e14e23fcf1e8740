/*
 * Switches between portrait and landscape-left through Screen.orientation, without calling the
 * host.
 */
using Pelmora.Platform.Device;

public static partial class NativeFunction
{
    public static void EnablePortrait() => Screen.orientation = ScreenOrientation.Portrait;

    public static void EnableLandscape() => Screen.orientation = ScreenOrientation.LandscapeLeft;
}
