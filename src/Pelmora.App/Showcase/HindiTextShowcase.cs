using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using UIObjects = Pelmora.Platform.UI.UI;

namespace Pelmora.App.Showcase;

/// <summary>
/// Hindi labels in the window: a large "हिन्दी" (its short i sign stands before its consonant), words with
/// conjuncts, reph and candrabindu, and Hindi mixed with Latin and rich-text tags.
/// </summary>
public static class HindiTextShowcase
{
    public const string Name = "HindiTextShowcase";

    public static readonly Color Background = Color.FromBytes(20, 30, 60);

    /// <summary>The large word's box on the reference canvas (from the top-left corner), its text drawn from the box's left edge.</summary>
    public static readonly (Vector2 position, Vector2 size) WordBox = (new Vector2(100, 300), new Vector2(880, 300));

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        ShowcaseProbes.Begin();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Background; });

        var canvasGo = UIObjects.Create("Canvas");
        canvasGo.AddComponent<CanvasScaler>(s => s.ReferenceResolution = ShowcaseProbes.ReferenceCanvas);
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;

        var word = UIObjects.CreateRect("Word", root, new(0, 1), new(0, 1), new(0, 1), new(WordBox.position.X, -WordBox.position.Y), WordBox.size);
        UIObjects.CreateLabel("Text", word, "हिन्दी", 200, Color.White, TextAnchor.MiddleLeft);
        ShowcaseProbes.AtCanvas("above the word", WordBox.position - new Vector2(0, 20), Background);
        // The word's whole box: the window test scans its ink column by column.
        ShowcaseProbes.Around("word", word.GameObject, Background, Vector2.Zero, Vector2.One);

        var words = UIObjects.CreateRect("Words", root, new(0, 1), new(0, 1), new(0, 1), new(100, -700), new(880, 400));
        UIObjects.CreateLabel("Text", words, "क्षमा प्रश्न स्थान कृपया धर्म चाँद", 80, Color.White, TextAnchor.UpperLeft);

        // Mixed with Latin, rich-text tags, centred and wrapped: the lines break between words, never inside a letter.
        var mixed = UIObjects.CreateRect("Mixed", root, new(0, 1), new(0, 1), new(0, 1), new(100, -1000), new(880, 500));
        UIObjects.CreateLabel("Text", mixed, "प्रश्न 1: <b>₹50</b> <color=#FFCC00>जीतें</color> Quiz में आपका स्वागत है", 72, Color.White, TextAnchor.UpperCenter);
    }
}
