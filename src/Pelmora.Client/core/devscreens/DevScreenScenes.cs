using Pelmora.Platform.Scenes;

/// <summary>The developer test scenes, with the contest listing's, private rooms' and quiz lobby's.</summary>
public sealed class DevScreenScenes : SceneTable
{
    public override void Declare(SceneDeclarations scenes) => scenes.Dev("Developer test scenes", DevTestScenes.Register);
}
