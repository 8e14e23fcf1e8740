using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>The contest listing; its developer scenes register with the developer test scenes.</summary>
public sealed class ContestScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Screen("Contest listing", ContestListingScene.Register, service: "contests");
}
