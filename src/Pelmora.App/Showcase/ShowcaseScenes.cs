/*
 * Lists the showcases in a table for developers: each entry pairs a title with a showcase's
 * Register method, and one such method may add several scenes, as NativeUIShowcase does.
 */
using Pelmora.Platform.Scenes;

namespace Pelmora.App.Showcase;

/// <summary>The platform's own showcases, for developers only.</summary>
public sealed class ShowcaseScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes
        .Dev("Platform showcase", ShowcaseScene.Register)
        .Dev("Platform dialogs and placeholder ad", NativeUIShowcase.Register)
        .Dev("Media showcase", MediaShowcaseScene.Register)
        .Dev("Overlay showcase", OverlayShowcaseScene.Register)
        .Dev("Hindi text showcase", HindiTextShowcase.Register);
}
