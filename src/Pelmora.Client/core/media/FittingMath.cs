using System.Numerics;

/// <summary>The numbers behind the screen-fitting components, kept apart so they can be checked alone.</summary>
public static class FittingMath
{
    /// <summary>Reference screen the UI sizes are authored for.</summary>
    public const float ReferenceWidth = 2960f;
    public const float ReferenceHeight = 1440f;

    /// <summary>
    /// Anchors that place a rectangle over the safe area (x, y, w, h in pixels) of a canvas of
    /// <paramref name="canvasWidth"/> by <paramref name="canvasHeight"/> pixels.
    /// </summary>
    public static (Vector2 min, Vector2 max) SafeAreaAnchors(float x, float y, float w, float h, float canvasWidth, float canvasHeight) =>
        (new Vector2(x / canvasWidth, y / canvasHeight), new Vector2((x + w) / canvasWidth, (y + h) / canvasHeight));

    /// <summary>Size of a reference-sized element on the real screen, following its width or its height.</summary>
    public static Vector2 ScaledSize(bool widthBased, float width, float height, float screenWidth, float screenHeight)
    {
        if (widthBased)
        {
            var w = width / ReferenceWidth * screenWidth;
            return new Vector2(w, height * w / width);
        }
        var h = height / ReferenceHeight * screenHeight;
        return new Vector2(width * h / height, h);
    }

    /// <summary>Size of a rectangle taken from the screen width.</summary>
    public static Vector2 ScreenWidthSize(float screenWidth, float widthRatio, float heightRatio, bool fitToScreenWidth) =>
        new(fitToScreenWidth ? screenWidth : screenWidth / widthRatio, screenWidth / heightRatio);

    /// <summary>Orthographic size (half the visible height) that fits <paramref name="visibleWidth"/> world units across the screen.</summary>
    public static float OrthographicSizeForWidth(float visibleWidth, float screenWidth, float screenHeight) =>
        visibleWidth / screenWidth * 0.5f * screenHeight;
}
