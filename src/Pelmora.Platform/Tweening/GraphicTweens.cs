/*
 * Makes tweens of UI colour, alpha and fill amount by handing Tweens.To a getter and a setter over
 * the property, with the component as target so that DoKill can find the tween later.
 */
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;

namespace Pelmora.Platform.Tweening;

/// <summary>Tweens of images, texts and canvas groups; the tween's target is the component.</summary>
public static class GraphicTweens
{
    /// <summary>
    /// The setter re-reads the colour at each step and replaces only its alpha, so changes made
    /// meanwhile to the other channels survive.
    /// </summary>
    public static Tweener<float> DoFade(this Graphic g, float to, float duration) =>
        Tweens.To(() => g.Color.A, v => g.Color = g.Color with { A = v }, to, duration).SetTarget(g);

    public static Tweener<Color> DoColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.Color, v => g.Color = v, to, duration).SetTarget(g);

    /// <summary>
    /// The end is limited to 0-1 when the tween is made: 1.5 becomes 1.
    /// </summary>
    public static Tweener<float> DoFillAmount(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, Math.Clamp(to, 0f, 1f), duration).SetTarget(image);

    public static Tweener<float> DoFade(this CanvasGroup group, float to, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, to, duration).SetTarget(group);

    /// <summary>Kills the tweens whose target is this component.</summary>
    public static int DoKill(this Scenes.Component c, bool complete = false) => Tweens.Kill(c, complete);
}
