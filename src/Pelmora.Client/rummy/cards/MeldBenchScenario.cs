using System.Numerics;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Rummy;

/// <summary>
/// The meld bench dealt its five groups (a set with two wild cards, a pure sequence, a set, an invalid group and a
/// single wild card). The developer scene and the window test open it from here, and it publishes the points whose
/// colour the bench's bars and cards give it once they are laid out.
/// </summary>
public static class MeldBenchScenario
{
    public static void Open()
    {
        var bench = MeldBenchScene.Build();
        bench.GameObject.AddComponent<Publisher>(p => p.Bench = bench);
    }

    // The dealt groups in order: a set, a pure sequence, a set, an invalid group, a single card.
    private static void Publish(MeldClasify bench)
    {
        ShowcaseProbes.Begin();
        var groups = bench.AllCardsPool;
        ShowcaseProbes.AtFraction("a set's red and yellow bar", groups[0].IndicatorImage!.GameObject, new Vector2(0.2f, 0.44f), MeldClasify.BarColour(CardConstant.Set));
        ShowcaseProbes.AtFraction("the pure sequence's green bar", groups[1].IndicatorImage!.GameObject, new Vector2(0.19f, 0.44f), MeldClasify.BarColour(CardConstant.PureSequence));
        var invalid = groups[3].IndicatorImage!.GameObject;
        ShowcaseProbes.AtFraction("the invalid group's red bar", invalid, new Vector2(0.15f, 0.44f), MeldClasify.BarColour(CardConstant.Invalid));
        // The last card of a group lies whole on top of the others.
        ShowcaseProbes.AtFraction("a card face", groups[1].CardsInOrder()[^1].GameObject, new Vector2(0.68f, 0.34f), Color.White);
        ShowcaseProbes.AtFraction("the single card has no bar", groups[4].Container!, new Vector2(0.49f, 0.85f), Color.White);
        ShowcaseProbes.AtFraction("the invalid bar's points", invalid, new Vector2(0.5f, 0.47f), LabelInk.On(MeldClasify.BarColour(CardConstant.Invalid)));
    }

    /// <summary>Publishes the points on the bench's first frame, once its groups have their cards.</summary>
    private sealed class Publisher : Component
    {
        public MeldClasify? Bench;

        protected override void Start() => Publish(Bench!);
    }
}
