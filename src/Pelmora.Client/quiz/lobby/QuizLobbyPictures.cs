using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;

/// <summary>The lobby's pictures in the plain look: the main card's intro banner and an upcoming card's picture.</summary>
internal static class QuizLobbyPictures
{
    public static readonly Color Frame = Color.FromBytes(24, 30, 62);

    /// <summary>The intro banner across the top of the main card; dark until its first frame arrives.</summary>
    public static GifPlayer Intro(Transform card)
    {
        var image = PictureBox("IntroGif", card, 0, 0, 1000, 220);
        var player = image.GameObject.AddComponent<GifPlayer>();
        player.Img = image;
        return player;
    }

    /// <summary>The still picture at the top of an upcoming card; the card loads it when it starts.</summary>
    public static GifPrefabController CardPicture(Transform card)
    {
        var image = PictureBox("CardPicture", card, 0, 10, 290, 100);
        var controller = image.GameObject.AddComponent<GifPrefabController>();
        controller.gifImg = image;
        return controller;
    }

    /// <summary>A plain frame that a picture fills, its proportions kept; it takes no taps.</summary>
    private static Image PictureBox(string name, Transform parent, float x, float y, float width, float height)
    {
        var image = Box(name, parent, x, y, width, height, Frame).GameObject.GetComponent<Image>()!;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
