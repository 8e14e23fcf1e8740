using System.Globalization;
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// Developer tool: places a wheel template of six to twelve sections under its object, for laying out a
/// wheel by eye. The argument is text, so that the developer console can call it.
/// </summary>
public class WheelDeployer : Component
{
    /// <summary>Template name, placement and scale per section count (the six-section wheel sits at the origin at half size).</summary>
    public static readonly IReadOnlyDictionary<int, (string name, Vector2 position, float scale)> Templates =
        new Dictionary<int, (string, Vector2, float)>
        {
            [6] = ("SixSecWheel", Vector2.Zero, 0.5f),
            [7] = ("SevenSecWheel", new Vector2(0, 120), 1f),
            [8] = ("EightSecWheel", new Vector2(0, 120), 1f),
            [9] = ("NineSecWheel", new Vector2(0, 120), 1f),
            [10] = ("TenSecWheel", new Vector2(0, 120), 1f),
            [11] = ("ElevenSecWheel", new Vector2(0, 120), 0.95f),
            [12] = ("TwelveSecWheel", new Vector2(0, 120), 0.9f),
        };

    /// <summary>The template created last; none for a number without a template.</summary>
    public GameObject? Deployed;

    public void SetSpinWheel(string sections)
    {
        Deployed = null;
        if (!int.TryParse(sections, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count)
            || !Templates.TryGetValue(count, out var template)) return;
        var (wheel, _, _) = SpinWheelScene.BuildWheel(template.name, this.RectTransform(), template.position, count);
        wheel.LocalRotationZ = 0;
        wheel.LocalScale = new Vector3(template.scale);
        Deployed = wheel.GameObject;
    }
}
